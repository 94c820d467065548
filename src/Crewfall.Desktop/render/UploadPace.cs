using System.Diagnostics;

namespace Crewfall.Desktop.Render;

/// <summary>
/// How long uploading a texture takes on this machine, learnt from the uploads made, so that
/// textures put off at start go up in the time a frame leaves spare without making it late.
/// </summary>
internal sealed class UploadPace
{
    // A first guess, on the slow side: software OpenGL takes about a millisecond a megabyte.
    double _secondsPerByte = 1.5e-9;

    /// <summary>A first guess for painting (drawing, reading back, finishing on the processor): about a millisecond and a half for a 256 × 256 picture.</summary>
    public const double PaintingGuess = 6e-9;

    public UploadPace() { }

    public UploadPace(double secondsPerByte) => _secondsPerByte = secondsPerByte;

    /// <summary>Whether an upload of <paramref name="bytes"/> started now should be done by <paramref name="until"/> (a <see cref="Stopwatch"/> timestamp).</summary>
    public bool Fits(int bytes, long until) =>
        Stopwatch.GetTimestamp() + (long)(bytes * _secondsPerByte * Stopwatch.Frequency) < until;

    /// <summary>Learns from an upload of <paramref name="bytes"/> begun at <paramref name="started"/> and just ended.</summary>
    public void Took(int bytes, long started)
    {
        if (bytes <= 0) return;
        double seconds = (Stopwatch.GetTimestamp() - started) / (double)Stopwatch.Frequency;
        _secondsPerByte = 0.7 * _secondsPerByte + 0.3 * (seconds / bytes);
    }
}
