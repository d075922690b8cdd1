/*
 * Collects per-frame rates until the interval runs out, then derives the current rate, the
 * smoothed average and the median estimate, in that order, since the median's step size depends on
 * the new average. The label changes only at that moment.
 */
using System.Globalization;
using ChainDerby.Engine.Core;
using ChainDerby.Engine.Ui;

namespace ChainDerby.Game.extras;

/// <summary>Shows the frame rate of each interval, or a slowly tracking median estimate, in its label.</summary>
[RequiresComponent(typeof(TextLabel))]
public sealed class FPSDisplay : Behaviour
{
    public float updateInterval = 0.5f;
    public bool showMedian;
    public float medianLearnrate = 0.05f;
    private float accum;
    private int frames;
    private float timeleft;
    private float currentFPS;
    private float median;
    private float average;
    private TextLabel? labelText;

    public float CurrentFPS => currentFPS;
    public float FPSMedian => median;
    public float FPSAverage => average;

    public void ResetMedianAndAverage()
    {
        median = 0f;
        average = 0f;
    }

    protected override void OnStart()
    {
        labelText = Get<TextLabel>();
        timeleft = updateInterval;
    }

    protected override void OnFrame()
    {
        float dt = Time.FrameTime;
        timeleft -= dt;
        // Frame time is scaled, so scale / dt is the real frame rate.
        accum += Time.TimeScale / dt;
        frames++;
        if (timeleft > 0f)
        {
            return;
        }
        // The mean of the frames' rates, not frames over time: frames of 10 ms and 30 ms give
        // 66.7, not 50.
        currentFPS = accum / frames;
        average += (MathF.Abs(currentFPS) - average) * 0.1f;
        float difference = currentFPS - median;
        // Moves toward the current rate by at most a share of the average, and never past it: with
        // an average of 60 and a rate of 0.05, by 3 at most, so a single spike barely shows.
        median += (difference >= 0f ? 1f : -1f) * MathF.Min(average * medianLearnrate, MathF.Abs(difference));
        float shown = showMedian ? median : currentFPS;
        if (labelText is not null)
        {
            labelText.Text = string.Format(CultureInfo.CurrentCulture, "{0:F2} FPS ({1:F1} ms)", shown, 1000f / shown);
        }
        accum = 0f;
        frames = 0;
        timeleft = updateInterval;
    }
}
