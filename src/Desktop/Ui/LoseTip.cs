using ChainDerby.Engine.Core;
using ChainDerby.Engine.Platform;
using ChainDerby.Engine.Ui;
using ChainDerby.Game.events;

namespace ChainDerby.Desktop.Ui;

/// <summary>
/// The first level lost without wrecking a single opponent: the lose panel says, once and for good
/// (a settings flag), how the ball does its damage and what ramming costs.
/// </summary>
internal sealed class LoseTip
{
    public const string ShownKey = "LoseTipShown";
    public const string TipPath = "Card/Tip";
    public const string Text = "TIP: PASS IN FRONT OF A CAR, THEN TURN HARD:\nYOUR BALL SWINGS INTO IT. RAMMING HURTS YOU TOO.";

    private readonly SettingsStore _settings;
    private bool _shown;

    public LoseTip(SettingsStore settings, EventChannel events)
    {
        _settings = settings;
        _shown = settings.Read(ShownKey, 0) == 1;
        events.Listen<LevelLost>(OnLevelLost);
    }

    private void OnLevelLost(LevelLost lost)
    {
        var manager = lost.Level;
        bool wreckedNone = manager.currentNumberOfenemies >= manager.totalNumberOfenemies;
        if (_shown || !wreckedNone || manager.losePanel is not { } panel || panel.Transform.Find(TipPath)?.SceneObject.Get<TextLabel>() is not { } tip)
        {
            return;
        }
        tip.Text = Text;
        _shown = true;
        _settings.Write(ShownKey, 1);
        _settings.Save();
    }
}
