namespace ChainDerby.Desktop.Hosting;

/// <summary>
/// One frame's figures: its length (present to present), its work (the pacing waits left out),
/// what it drew, the managed bytes the frame loop's thread allocated during it, and the time from
/// the input sample of the newest engine frame it shows to its present (NaN where not measured,
/// and on presents that show no new engine frame).
/// </summary>
internal readonly record struct FrameSample(
    double FrameSeconds,
    double WorkSeconds,
    int DrawCalls = 0,
    int Triangles = 0,
    long AllocatedBytes = 0,
    double InputToPresentSeconds = double.NaN);
