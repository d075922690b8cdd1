using ChainDerby.Engine.Core;
using ChainDerby.Game.cars;
using ChainDerby.Game.events;
using ChainDerby.Game.level;

namespace ChainDerby.Desktop.Records;

/// <summary>
/// Keeps the player's records from what the game says happened: the ball hits the player's car
/// takes in a run, and the run's end, won or lost, with its time; a run left before its end (a
/// restart, NEXT's scene change mid-play, a quit) adds its time and wrecks to the statistics.
/// </summary>
internal sealed class RecordsKeeper
{
    private readonly PlayRecords _records;
    private int _hitsTaken;

    public RecordsKeeper(PlayRecords records, EventChannel events)
    {
        _records = records;
        events.Listen<CarHit>(hit =>
        {
            if (hit.Car is CarPlayer && hit.Kind == HitKind.Ball)
            {
                _hitsTaken++;
            }
        });
    }

    public PlayRecords Records => _records;

    /// <summary>A new scene: its run starts with no hits taken.</summary>
    public void NewRun() => _hitsTaken = 0;

    /// <summary>Counts the level's win after seconds of play; the stars come from its arena's card.</summary>
    public (RunVerdict Verdict, int Stars) Won(GameManager level, double seconds)
    {
        float health = level.carPlayer?.carHealthBar?.Fill ?? 0f;
        int stars = level.Scene?.First<ArenaCard>()?.Stars(seconds, health) ?? 1;
        var verdict = _records.AddWin(level.Scene!.Name, Figures(level, seconds, stars));
        return (verdict, stars);
    }

    public RunVerdict Lost(GameManager level, double seconds) => _records.AddLoss(level.Scene!.Name, Figures(level, seconds, stars: 0));

    /// <summary>The run was left before its end.</summary>
    public void Left(GameManager level, double seconds) => _records.AddUnfinished(Figures(level, seconds, stars: 0));

    /// <summary>Opponents wrecked so far in the level.</summary>
    public static int Wrecked(GameManager level) =>
        Math.Clamp(level.totalNumberOfenemies - level.currentNumberOfenemies, 0, Math.Max(level.totalNumberOfenemies, 0));

    private RunFigures Figures(GameManager level, double seconds, int stars) => new(seconds, _hitsTaken, Wrecked(level), stars);
}
