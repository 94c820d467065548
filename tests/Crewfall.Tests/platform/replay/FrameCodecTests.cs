/*
 * Checks that recorded frames survive a trip through the replay format and that broken recordings
 * are refused cleanly. Frames built by the small helpers go through one writer into a shared
 * buffer, each as Begin, then its events, then End; one reader then takes them back in the same
 * order, because an unchanged frame is stored so briefly that it only makes sense after the one
 * before it. Other tests pin the stored size of quiet and sliding frames, the rounding of frame
 * times to a fixed grid, and the error raised on malformed bytes.
 */
using System.Numerics;
using Crewfall.Platform;
using Crewfall.Platform.Replay;
using Xunit;

namespace Crewfall.Tests.Platform.Replay;

public class FrameCodecTests
{
    /// <summary>
    /// Builds one frame's input from defaults, so a case names only what differs. The pressed mask
    /// covers keys 0 to 63 with one press each, while presses gives a count for any key index, such
    /// as (66, 3) for three presses of key 66.
    /// </summary>
    static FrameInput Input(PointerButtons buttons, float x, float y, ulong held = 0, ulong pressed = 0, int w = 540, int h = 960, bool focus = true,
        GamepadState pad = default, ulong heldHigh = 0, (int Key, byte Times)[]? presses = null)
    {
        var input = new FrameInput
        {
            Pointer = buttons, Position = new Vector2(x, y), KeysHeld = new KeySet(held, heldHigh), Pad = pad,
            ScreenWidth = w, ScreenHeight = h, HasFocus = focus,
        };
        // The mask needs 1UL: shifting a plain int by 32 wraps round to a shift by 0, so key 32
        // would test the bit of key 0.
        for (int i = 0; i < 64; i++)
            if ((pressed & (1UL << i)) != 0) input.KeysPressed[i] = 1;
        // Runs after the mask, so a count given here replaces the single press for the same key;
        // null adds nothing.
        foreach (var (key, times) in presses ?? []) input.KeysPressed[key] = times;
        return input;
    }

    /// <summary>
    /// The leading true keeps a pad with no buttons and a centred stick distinct from the default
    /// pad of a frame that has none.
    /// </summary>
    static GamepadState Pad(PadButtons held, PadButtons pressed, float x, float y) => new(true, held, pressed, new Vector2(x, y));

    /// <summary>
    /// A null Clock means the frame carries no clock shift, and must read back as null rather than
    /// zero.
    /// </summary>
    public sealed record Frame(float Step, FrameInput Input, long? Clock, (int Code, byte[] Payload)[] Events);

    /// <summary>
    /// Leaving out the events yields an empty array, not null; positional events need a clock
    /// argument before them, hence the explicit null in the event cases.
    /// </summary>
    static Frame F(float step, FrameInput input, long? clock = null, params (int, byte[])[] events) => new(step, input, clock, events);

    /// <summary>Runs of frames as a window and a headless run make them, and the odd cases a recording must hold exactly.</summary>
    public static TheoryData<string, Frame[]> Runs => new()
    {
        { "headless steps, nothing pressed", Enumerable.Range(0, 50).Select(_ => F(1f / 60f, Input(0, 0, 0))).ToArray() },
        { "a window's steps on the grid, jittering", Enumerable.Range(0, 50).Select(i => F(FrameSteps.Of(31 + i % 3), Input(0, 100, 100))).ToArray() },
        { "steps off the grid and zero", [F(0.0123456f, Input(0, 1, 1)), F(0f, Input(0, 1, 1)), F(1f / 60f, Input(0, 1, 1)), F(0.1f, Input(0, 1, 1))] },
        { "a finger pressing, sliding steadily and letting go",
            [F(1f / 60f, Input(PointerButtons.Pressed | PointerButtons.Held, 270, 300)),
             .. Enumerable.Range(1, 30).Select(i => F(1f / 60f, Input(PointerButtons.Held, 270 + 25 * i, 300 - 12.5f * i))),
             F(1f / 60f, Input(PointerButtons.Released, 1020, -75))] },
        { "positions in sixteenths, off the grid, far off and not numbers",
            [F(1f / 60f, Input(0, 0.0625f, -3.1875f)), F(1f / 60f, Input(0, 0.1f, 7.77f)), F(1f / 60f, Input(0, 1e9f, -1e9f)),
             F(1f / 60f, Input(0, float.NaN, float.PositiveInfinity)), F(1f / 60f, Input(0, 5, 5))] },
        { "keys held and pressed, the window resized and losing focus",
            [F(1f / 60f, Input(0, 0, 0, held: 0b1, pressed: 0b1)), F(1f / 60f, Input(0, 0, 0, held: 0b1)), F(1f / 60f, Input(0, 0, 0, held: 0b1_0000_0001_0001, pressed: 0b1_0000_0001_0000)),
             F(1f / 60f, Input(0, 0, 0, w: 720, h: 1280)), F(1f / 60f, Input(0, 0, 0, w: 720, h: 1280, focus: false)), F(1f / 60f, Input(0, 0, 0))] },
        { "keys past the first 64 and a key pressed more than once between two frames",
            [F(1f / 60f, Input(0, 0, 0, heldHigh: 0b101, presses: [(64, 1), (66, 3), (5, 2)])), F(1f / 60f, Input(0, 0, 0, heldHigh: 0b101)),
             F(1f / 60f, Input(0, 0, 0, presses: [(127, 255)])), F(1f / 60f, Input(0, 0, 0))] },
        { "a pad plugged in, its stick and buttons, then pulled out",
            [F(1f / 60f, Input(0, 0, 0)), F(1f / 60f, Input(0, 0, 0, pad: Pad(PadButtons.None, PadButtons.None, 0, 0))),
             F(1f / 60f, Input(0, 0, 0, pad: Pad(PadButtons.A, PadButtons.A, 0.25f, -1f))), F(1f / 60f, Input(0, 0, 0, pad: Pad(PadButtons.A, PadButtons.None, 0.2500001f, -1f))),
             F(1f / 60f, Input(0, 0, 0, pad: Pad(PadButtons.A, PadButtons.None, 0.2500001f, -1f))), F(1f / 60f, Input(0, 0, 0))] },
        { "the clock put right, both ways", [F(1f / 60f, Input(0, 0, 0), clock: 123_456_789), F(1f / 60f, Input(0, 0, 0)), F(1f / 60f, Input(0, 0, 0), clock: -5)] },
        { "events with and without payloads", [F(1f / 60f, Input(0, 0, 0), null, (34, []), (0x100, [1, 2, 3])), F(1f / 60f, Input(0, 0, 0)), F(1f / 60f, Input(0, 0, 0), null, (18, []))] },
    };

    /// <summary>
    /// Writes a whole run before reading any of it, so each frame is decoded with only the state
    /// the reader gathered from earlier frames.
    /// </summary>
    [Theory]
    [MemberData(nameof(Runs))]
    public void Frames_read_back_exactly_as_they_were_written(string what, Frame[] frames)
    {
        var buffer = new ReplayBuffer();
        var writer = new FrameWriter(buffer);
        foreach (var f in frames)
        {
            writer.Begin(f.Step, f.Input, f.Clock);
            foreach (var (code, payload) in f.Events) writer.Event(code, payload);
            writer.End();
        }
        var reader = new FrameReader(buffer.ToArray(), frames.Length);
        foreach (var f in frames)
        {
            // Peeking comes before Next and must not consume the frame: both have to report the
            // same step.
            float peeked = reader.PeekStep();
            var read = reader.Next();
            // Comparing bits demands the exact float back; an ordinary comparison would let -0
            // pass for 0.
            Assert.True(BitConverter.SingleToInt32Bits(f.Step) == BitConverter.SingleToInt32Bits(read.Step), $"{what}: step {f.Step} read as {read.Step}");
            Assert.Equal(BitConverter.SingleToInt32Bits(f.Step), BitConverter.SingleToInt32Bits(peeked));
            // NaN does not equal itself under ==, so a NaN X on both sides is accepted as a match.
            Assert.True(f.Input.Equals(read.Input) || (float.IsNaN(f.Input.Position.X) && float.IsNaN(read.Input.Position.X)), $"{what}: input differs");
            Assert.Equal(f.Clock, read.ClockShift);
            var events = new List<(int, byte[])>();
            foreach (var (code, payload) in reader.Events(read)) events.Add((code, payload.ToArray()));
            // Arrays inside tuples compare by reference, so payloads are turned into hex text to
            // compare by content: [1, 2, 3] becomes "010203" and an empty payload "".
            Assert.Equal(f.Events.Select(e => (e.Code, Convert.ToHexString(e.Payload))), events.Select(e => (e.Item1, Convert.ToHexString(e.Item2))));
        }
        Assert.True(reader.AtEnd);
        // No bytes may be left over once the stated number of frames has been read.
        Assert.Equal(buffer.Length, reader.Position);
    }

    [Fact]
    public void A_frame_where_nothing_changed_is_one_byte_and_a_steady_slide_two_more()
    {
        var buffer = new ReplayBuffer();
        var writer = new FrameWriter(buffer);
        writer.Begin(1f / 60f, Input(PointerButtons.Held, 100, 100), null);
        writer.End();
        // The first frame's own size is not pinned; it only serves as the base for measuring the
        // next one.
        int first = buffer.Length;
        writer.Begin(1f / 60f, Input(PointerButtons.Held, 100, 100), null);
        writer.End();
        Assert.Equal(first + 1, buffer.Length);
        // This first move by (25, -10) is left unmeasured. The next frame repeats the same
        // displacement, and that steady one must cost three bytes: the one of an unchanged frame
        // plus two.
        writer.Begin(1f / 60f, Input(PointerButtons.Held, 125, 90), null);
        writer.End();
        int moved = buffer.Length;
        writer.Begin(1f / 60f, Input(PointerButtons.Held, 150, 80), null);
        writer.End();
        Assert.Equal(moved + 3, buffer.Length);
    }

    [Fact]
    public void The_headless_step_lies_on_the_window_step_grid()
    {
        // With 32 ticks in 1/60 s, the grid works out at 1920 ticks a second.
        Assert.True(FrameSteps.OnGrid(1f / 60f, out long ticks));
        Assert.Equal(32, ticks);
        var steps = new FrameSteps();
        // Summed as doubles, since float rounding over 10,000 additions could drift by more than
        // the one tick allowed below.
        double real = 0, game = 0;
        var jitter = new GameRandom(3);
        for (int i = 0; i < 10_000; i++)
        {
            // A random value of 0.5 gives exactly 1/60 s and 0 gives 2 ms less; the fixed seed
            // repeats the same sequence on each run.
            double frame = 1.0 / 60 + (jitter.Value() - 0.5) * 0.004;
            real += frame;
            float step = steps.Next(frame);
            Assert.True(FrameSteps.OnGrid(step, out _));
            game += step;
        }
        // What rounding leaves out is carried, so game time keeps up with the wall clock.
        Assert.InRange(game - real, -1.0 / FrameSteps.PerSecond, 1.0 / FrameSteps.PerSecond);
        // A three-second frame is cut to the longest step exactly, whatever remainder the loop
        // left carried.
        Assert.Equal(FrameSteps.Longest, steps.Next(3.0));
    }

    /// <summary>
    /// Each row holds a case name, the raw bytes and the frame count told to the reader, so even
    /// the empty stream promises one frame it cannot deliver.
    /// </summary>
    public static TheoryData<string, byte[], int> Damaged => new()
    {
        { "empty", [], 1 },
        { "a frame with a bit this version does not know", [0x80 | 0x1F, 1, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0], 1 },
        { "a first frame without its input", [0x01, 1, 0x89, 0x88, 0x88, 0x3C], 1 },
        { "a pointer state that is not one", [0x1F, 1, 0x89, 0x88, 0x88, 0x3C, 9, 0, 0, 0, 0, 0, 0, 0, 0], 1 },
        { "a frame of a thousand seconds", [0x1F, 1, 0, 0x40, 0x9C, 0x45, 0, 0, 0, 0, 0, 0, 0, 0, 0], 1 },
        { "a window of a billion pixels", [0x1F, 1, 0x89, 0x88, 0x88, 0x3C, 0, 0, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0x0F, 0, 0], 1 },
        { "more events than a frame holds", [0x3F, 1, 0x89, 0x88, 0x88, 0x3C, 0, 0, 0, 0, 0, 0, 0, 0, 0xFF, 0x7F], 1 },
        { "a number that never ends", [0x1F, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF], 1 },
        { "more frames than there are bytes", [0x1F, 1, 0x89, 0x88, 0x88, 0x3C, 0, 0, 0, 0, 0, 0, 0, 0, 0], 5 },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_stream_ends_in_a_format_error_and_nothing_else(string what, byte[] bytes, int frames)
    {
        // Created outside the assertion, so the constructor has to accept damaged bytes; the error
        // must come while reading. Throws wants this exact exception type, so an index error fails
        // the test, as does reaching the end quietly.
        var reader = new FrameReader(bytes, frames);
        var e = Assert.Throws<ReplayFormatException>(() =>
        {
            while (!reader.AtEnd) reader.Next();
        });
        Assert.False(string.IsNullOrWhiteSpace(e.Message), what);
    }
}
