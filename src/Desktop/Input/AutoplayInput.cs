using ChainDerby.Engine.Core;
using ChainDerby.Game.autopilot;

namespace ChainDerby.Desktop.Input;

/// <summary>
/// The person's input until the given seconds of play have run (paused time does not count), the
/// autopilot's from then on.
/// </summary>
internal sealed class AutoplayInput(double after)
{
    /// <summary>
    /// Handed the car by a person, the autopilot leaves an end panel up this long before pressing
    /// its button, so the run's figures and stars can be read; the demo presses at its own pace.
    /// </summary>
    public const double PanelSecondsAfterHandOver = 3.0;

    private Autopilot? _autopilot;
    private double _played;

    /// <summary>An autopilot for the launch options, or null when they do not ask for one.</summary>
    public static AutoplayInput? For(double? after) => after is { } seconds ? new AutoplayInput(seconds) : null;

    /// <summary>The input for the frame about to run for elapsed real seconds.</summary>
    public InputFrame Next(Runtime runtime, in InputFrame person, double elapsed)
    {
        if (_played < after)
        {
            _played += elapsed;
            return person;
        }
        // Played with the run's seed: --seed picks the autopilot's styles as well as the game's draws.
        _autopilot ??= after > 0 ? new Autopilot(runtime.Random.Seed) { EndPanelReadDelay = PanelSecondsAfterHandOver } : new Autopilot(runtime.Random.Seed);
        return _autopilot.NextInput(runtime.Scene);
    }
}
