using System.Numerics;

namespace Crewfall.Platform.Replay;

/// <summary>
/// How one frame is written: a byte of what changed since the frame before, the changes, and
/// the services' events of the frame. A frame with nothing pressed or moved is one byte.
/// </summary>
/// <remarks>
/// The first byte's bits: the step's length, the pointer's buttons, its position, the keys,
/// the window (size and focus), events, a clock that did not move by the step, and a second
/// byte of bits that follows when set: the gamepad (more input may come there later).
/// Keys are the held set (two numbers of 64 bits) and the keys pressed, each with its count.
/// Positions are written in sixteenths of a pixel as the change of their change, so a finger
/// that slides steadily costs two bytes a frame. Steps on the grid of <see cref="FrameSteps"/>
/// (every window's and headless run's) cost a byte when they change; others are written whole.
/// </remarks>
internal static class FrameBits
{
    /// <summary>The widest and tallest window a recording may hold, as the command line allows.</summary>
    public const int MostPixels = 8192;
    public const byte Step = 0x01, Buttons = 0x02, Moved = 0x04, Keys = 0x08, Window = 0x10, Events = 0x20, ClockSet = 0x40, More = 0x80;
    /// <summary>The second byte's bits.</summary>
    public const byte Pad = 0x01;
    /// <summary>Most events one frame may hold.</summary>
    public const int MostEvents = 256;
    /// <summary>Largest payload of one event.</summary>
    public const int MostPayload = 64 * 1024;
}

/// <summary>A frame as read back.</summary>
public struct RecordedFrame
{
    /// <summary>The frame's step in seconds, as the frame loop was given it.</summary>
    public float Step;
    public FrameInput Input;
    /// <summary>How many ticks the clock moved beyond the step in this frame (a window's clock put right); null when it moved by the step.</summary>
    public long? ClockShift;
    /// <summary>Where this frame's events lie in the stream (<see cref="FrameReader.Events"/>).</summary>
    public int EventsAt, EventsLength, EventCount;
}

/// <summary>Writes frames into a <see cref="ReplayBuffer"/>, each as its changes from the frame before.</summary>
public sealed class FrameWriter
{
    readonly ReplayBuffer _out;
    readonly ReplayBuffer _events = new(256);
    int _eventCount;
    float _lastStep = float.NaN;
    FrameInput _last;
    Vector2 _lastMove;
    bool _first = true;

    // The frame being recorded, told at its start and written at its end.
    bool _open;
    float _step;
    FrameInput _input;
    long? _clock;

    public FrameWriter(ReplayBuffer output) => _out = output;

    public int Frames { get; private set; }
    public bool FrameOpen => _open;

    /// <summary>The frame's step, input and, when the clock did not move by the step, how many ticks more it moved.</summary>
    public void Begin(float step, in FrameInput input, long? clockShift)
    {
        if (_open) End();
        _open = true;
        _step = step;
        _input = input;
        _clock = clockShift;
        _events.Clear();
        _eventCount = 0;
    }

    /// <summary>An event of the outside services that reached the game in this frame.</summary>
    public void Event(int code, ReadOnlySpan<byte> payload = default)
    {
        if (!_open || _eventCount >= FrameBits.MostEvents) return;
        _events.VarUInt((ulong)code);
        _events.Blob(payload.Length > FrameBits.MostPayload ? payload[..FrameBits.MostPayload] : payload);
        _eventCount++;
    }

    /// <summary>Writes the frame.</summary>
    public void End()
    {
        if (!_open) return;
        _open = false;
        var input = _input;
        byte bits = 0;
        bool stepChanged = _first || BitConverter.SingleToInt32Bits(_step) != BitConverter.SingleToInt32Bits(_lastStep);
        if (stepChanged) bits |= FrameBits.Step;
        if (_first || input.Pointer != _last.Pointer) bits |= FrameBits.Buttons;
        if (_first || !SameBits(input.Position, _last.Position)) bits |= FrameBits.Moved;
        if (_first || input.KeysHeld != _last.KeysHeld || !input.KeysPressed.SameAs(_last.KeysPressed)) bits |= FrameBits.Keys;
        if (_first || input.ScreenWidth != _last.ScreenWidth || input.ScreenHeight != _last.ScreenHeight || input.HasFocus != _last.HasFocus) bits |= FrameBits.Window;
        if (_eventCount > 0) bits |= FrameBits.Events;
        if (_clock.HasValue) bits |= FrameBits.ClockSet;
        byte more = 0;
        if (input.Pad != _last.Pad) more |= FrameBits.Pad;
        if (more != 0) bits |= FrameBits.More;
        _out.Byte(bits);
        if (more != 0) _out.Byte(more);

        if ((bits & FrameBits.Step) != 0) WriteStep();
        if ((bits & FrameBits.Buttons) != 0) _out.Byte((byte)input.Pointer);
        if ((bits & FrameBits.Moved) != 0) WritePosition(input.Position);
        else _lastMove = Vector2.Zero;
        if ((bits & FrameBits.Keys) != 0) WriteKeys(input);
        if ((bits & FrameBits.Window) != 0)
        {
            _out.VarUInt((uint)Math.Max(0, input.ScreenWidth));
            _out.VarUInt((uint)Math.Max(0, input.ScreenHeight));
            _out.Bool(input.HasFocus);
        }
        if ((more & FrameBits.Pad) != 0)
        {
            _out.Bool(input.Pad.Connected);
            _out.VarUInt((ushort)input.Pad.Held);
            _out.VarUInt((ushort)input.Pad.Pressed);
            _out.Float(input.Pad.Stick.X);
            _out.Float(input.Pad.Stick.Y);
        }
        if ((bits & FrameBits.Events) != 0)
        {
            _out.VarUInt((ulong)_eventCount);
            _out.Bytes(_events.Written);
        }
        if ((bits & FrameBits.ClockSet) != 0) _out.VarInt(_clock!.Value);

        _lastStep = _step;
        _last = input;
        _first = false;
        Frames++;
    }

    void WriteKeys(in FrameInput input)
    {
        _out.VarUInt(input.KeysHeld.Low);
        _out.VarUInt(input.KeysHeld.High);
        // The keys pressed, each as its number and how many more times than once it went down.
        ReadOnlySpan<byte> presses = input.KeysPressed;
        _out.VarUInt((ulong)input.KeysPressed.CountPressed());
        for (int i = 0; i < presses.Length; i++)
        {
            if (presses[i] == 0) continue;
            _out.VarUInt((ulong)i);
            _out.VarUInt((ulong)(presses[i] - 1));
        }
    }

    static bool SameBits(Vector2 a, Vector2 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X) && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y);

    void WriteStep()
    {
        // On the step grid, as the change from the last step; any other length as it is.
        if (FrameSteps.OnGrid(_step, out long ticks) && FrameSteps.OnGrid(_lastStep, out long last))
        {
            _out.VarUInt(ReplayBuffer.ZigZag(ticks - last) << 1);
            return;
        }
        _out.VarUInt(1);
        _out.Float(_step);
    }

    void WritePosition(Vector2 p)
    {
        // On the pointer's grid: the change of the change, in sixteenths. Off it: as it is.
        if (TryGrid(p, out long x, out long y) && TryGrid(_last.Position, out long lx, out long ly) && TryGrid(_lastMove, out long mx, out long my))
        {
            long dx = x - lx, dy = y - ly;
            _out.VarUInt(ReplayBuffer.ZigZag(dx - mx) << 1);
            _out.VarInt(dy - my);
            _lastMove = new Vector2(dx / PointerInput.Steps, dy / PointerInput.Steps);
            return;
        }
        _out.VarUInt(1);
        _out.Float(p.X);
        _out.Float(p.Y);
        _lastMove = Vector2.Zero;
    }

    /// <summary>A value on the pointer's grid, within the range where that grid is exact.</summary>
    internal static bool TryGrid(Vector2 p, out long x, out long y)
    {
        x = y = 0;
        const float Most = 1 << 20;
        if (!(MathF.Abs(p.X) <= Most) || !(MathF.Abs(p.Y) <= Most)) return false;
        float sx = p.X * PointerInput.Steps, sy = p.Y * PointerInput.Steps;
        if (sx != MathF.Round(sx) || sy != MathF.Round(sy)) return false;
        x = (long)sx;
        y = (long)sy;
        return true;
    }
}

/// <summary>Reads frames back from what a <see cref="FrameWriter"/> wrote.</summary>
public sealed class FrameReader
{
    readonly ReadOnlyMemory<byte> _bytes;
    int _at;
    float _lastStep = float.NaN;
    FrameInput _last;
    Vector2 _lastMove;

    public FrameReader(ReadOnlyMemory<byte> bytes, int frames)
    {
        _bytes = bytes;
        Frames = frames;
    }

    public int Frames { get; }
    public int Index { get; private set; }
    public bool AtEnd => Index >= Frames;

    /// <summary>The next frame; a <see cref="ReplayFormatException"/> when the stream does not hold one.</summary>
    public RecordedFrame Next()
    {
        if (AtEnd) throw new ReplayFormatException("it ends before its last frame (the file is cut short or damaged)");
        var r = new ReplayReader(_bytes.Span[_at..]);
        var frame = new RecordedFrame();
        var input = _last;
        byte bits = r.Byte();
        byte more = (bits & FrameBits.More) != 0 ? r.Byte() : (byte)0;
        if ((more & ~FrameBits.Pad) != 0)
            throw new ReplayFormatException("it holds input this version of the game does not know (made by a newer one?)");
        if (Index == 0 && (bits & (FrameBits.Step | FrameBits.Buttons | FrameBits.Moved | FrameBits.Keys | FrameBits.Window)) != (FrameBits.Step | FrameBits.Buttons | FrameBits.Moved | FrameBits.Keys | FrameBits.Window))
            throw new ReplayFormatException("its first frame is incomplete (the file is damaged)");

        frame.Step = (bits & FrameBits.Step) != 0 ? ReadStep(ref r) : _lastStep;
        if ((bits & FrameBits.Buttons) != 0)
        {
            byte b = r.Byte();
            if (b > 7) throw new ReplayFormatException("it holds a pointer state that is not one (the file is damaged)");
            input.Pointer = (PointerButtons)b;
        }
        if ((bits & FrameBits.Moved) != 0) input.Position = ReadPosition(ref r, input.Position);
        else _lastMove = Vector2.Zero;
        if ((bits & FrameBits.Keys) != 0) ReadKeys(ref r, ref input);
        if ((bits & FrameBits.Window) != 0)
        {
            input.ScreenWidth = r.Count(FrameBits.MostPixels, "pixels of width");
            input.ScreenHeight = r.Count(FrameBits.MostPixels, "pixels of height");
            input.HasFocus = r.Bool();
        }
        if ((more & FrameBits.Pad) != 0)
        {
            bool connected = r.Bool();
            var held = (PadButtons)r.Count(ushort.MaxValue, "gamepad buttons");
            var pressed = (PadButtons)r.Count(ushort.MaxValue, "gamepad buttons");
            var stick = new Vector2(r.Float(), r.Float());
            if (!(Math.Abs(stick.X) <= 1f && Math.Abs(stick.Y) <= 1f))
                throw new ReplayFormatException("it holds a gamepad stick pushed beyond its reach (the file is damaged)");
            input.Pad = new GamepadState(connected, held, pressed, stick);
        }
        if ((bits & FrameBits.Events) != 0)
        {
            frame.EventCount = r.Count(FrameBits.MostEvents, "events in one frame");
            int start = r.Position;
            for (int i = 0; i < frame.EventCount; i++)
            {
                r.VarUInt();
                r.Blob(FrameBits.MostPayload);
            }
            frame.EventsAt = _at + start;
            frame.EventsLength = r.Position - start;
        }
        if ((bits & FrameBits.ClockSet) != 0) frame.ClockShift = r.VarInt();
        frame.Input = input;

        _at += r.Position;
        _last = input;
        _lastStep = frame.Step;
        Index++;
        return frame;
    }

    /// <summary>The step of the frame <see cref="Next"/> would read, without reading it.</summary>
    public float PeekStep()
    {
        if (AtEnd) return 0f;
        var r = new ReplayReader(_bytes.Span[_at..]);
        byte bits = r.Byte();
        if ((bits & FrameBits.Step) == 0) return _lastStep;
        ulong tag = r.VarUInt();
        if ((tag & 1) == 1) return r.Float();
        return FrameSteps.OnGrid(_lastStep, out long last) ? FrameSteps.Of(last + ReplayBuffer.UnZigZag(tag >> 1)) : 0f;
    }

    /// <summary>The events of a frame read by <see cref="Next"/>, as (code, payload) pairs.</summary>
    public EventList Events(in RecordedFrame frame) => new(_bytes.Slice(frame.EventsAt, frame.EventsLength), frame.EventCount);

    /// <summary>Bytes read so far.</summary>
    public int Position => _at;

    static void ReadKeys(ref ReplayReader r, ref FrameInput input)
    {
        input.KeysHeld = new KeySet(r.VarUInt(), r.VarUInt());
        input.KeysPressed = default;
        int pressed = r.Count(KeySet.Capacity, "keys pressed in one frame");
        for (int i = 0; i < pressed; i++)
        {
            int key = r.Count(KeySet.Capacity - 1, "the number of a key");
            input.KeysPressed[key] = (byte)(1 + r.Count(byte.MaxValue - 1, "presses of one key"));
        }
    }

    float ReadStep(ref ReplayReader r)
    {
        ulong tag = r.VarUInt();
        if ((tag & 1) == 0)
        {
            if (!FrameSteps.OnGrid(_lastStep, out long last)) throw new ReplayFormatException("it holds a frame length it cannot place (the file is damaged)");
            long ticks = last + ReplayBuffer.UnZigZag(tag >> 1);
            if (ticks < 0 || ticks > FrameSteps.PerSecond * 10L) throw new ReplayFormatException("it holds a frame longer than ten seconds (the file is damaged)");
            return FrameSteps.Of(ticks);
        }
        if (tag != 1) throw new ReplayFormatException("it holds a frame length in an unknown form (the file is damaged)");
        float step = r.Float();
        if (!(step >= 0f && step <= 10f)) throw new ReplayFormatException("it holds a frame longer than ten seconds (the file is damaged)");
        return step;
    }

    Vector2 ReadPosition(ref ReplayReader r, Vector2 last)
    {
        ulong tag = r.VarUInt();
        if ((tag & 1) == 0)
        {
            if (!FrameWriter.TryGrid(last, out long lx, out long ly) || !FrameWriter.TryGrid(_lastMove, out long mx, out long my))
                throw new ReplayFormatException("it holds a pointer position it cannot place (the file is damaged)");
            long dx = ReplayBuffer.UnZigZag(tag >> 1) + mx, dy = r.VarInt() + my;
            long x = lx + dx, y = ly + dy;
            const long Most = (1L << 20) * (long)PointerInput.Steps;
            if (Math.Abs(x) > Most || Math.Abs(y) > Most) throw new ReplayFormatException("it holds a pointer position far off any screen (the file is damaged)");
            _lastMove = new Vector2(dx / PointerInput.Steps, dy / PointerInput.Steps);
            return new Vector2(x / PointerInput.Steps, y / PointerInput.Steps);
        }
        if (tag != 1) throw new ReplayFormatException("it holds a pointer position in an unknown form (the file is damaged)");
        _lastMove = Vector2.Zero;
        return new Vector2(r.Float(), r.Float());
    }
}

/// <summary>The events of one recorded frame.</summary>
public readonly struct EventList(ReadOnlyMemory<byte> bytes, int count)
{
    public int Count => count;

    public Enumerator GetEnumerator() => new(bytes, count);

    public struct Enumerator(ReadOnlyMemory<byte> bytes, int count)
    {
        int _at, _read;
        public (int Code, ReadOnlyMemory<byte> Payload) Current { get; private set; }

        public bool MoveNext()
        {
            if (_read >= count) return false;
            var r = new ReplayReader(bytes.Span[_at..]);
            int code = (int)Math.Min(r.VarUInt(), int.MaxValue);
            int length = r.Count(FrameBits.MostPayload, "bytes in one event");
            int start = _at + r.Position;
            _at = start + length;
            Current = (code, bytes.Slice(start, length));
            _read++;
            return true;
        }
    }
}
