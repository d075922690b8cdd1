using System.Globalization;
using System.Numerics;
using ChainDerby.Desktop.Hosting;
using ChainDerby.Desktop.Records;
using ChainDerby.Desktop.Rendering;
using ChainDerby.Desktop.Replay;
using ChainDerby.Desktop.Settings;
using ChainDerby.Desktop.Ui;
using ChainDerby.Engine.Core;
using ChainDerby.Game.level;

namespace ChainDerby.Desktop.Menu;

/// <summary>
/// What the window shows before play: the title screen (the game's name over a slow orbit of the
/// saved level's arena, on the engine frames' time) and the ARENAS screen with a card per listed
/// arena, its picture learnt a frame at a time and kept in the data folder.
/// </summary>
internal sealed class FrontScreens(GameSession session, UiRenderer ui, FontSet fonts, MenuRenderer menuRenderer, string contentRoot, TextWriter errors)
    : IOverlay, IDisposable
{
    private readonly ArenaSelectRenderer _arenaRenderer = new(ui, fonts);
    private ArenaPictures? _pictures;
    private double _orbitSeconds;
    private (int Level, string Text)? _titleLine;

    /// <summary>The ARENAS screen's cards as the records and the counter have them now.</summary>
    public (IReadOnlyList<ArenaCardView> Cards, PlayTotals Totals) Cards() =>
        ArenaCatalogue.Cards(session, scene => _pictures?.Of(scene).Title);

    /// <summary>True while a front screen is up for the engine frames about to run.</summary>
    public bool Up { get; set; }

    /// <summary>After each engine frame: the orbit moves on the frames' time while a front screen is up.</summary>
    public void AfterFrame(Runtime runtime, double elapsed)
    {
        if (Up)
        {
            _orbitSeconds += Math.Min(elapsed, 1.0 / 3.0);
        }
    }

    /// <summary>The orbit's view while a front screen is up, once the arena's extent is known; null draws from the scene's camera.</summary>
    public FreeCamera? View(SceneRenderer renderer, bool front) =>
        front && renderer.ArenaBounds is { } arena ? ArenaOrbit.At(arena, _orbitSeconds) : null;

    /// <summary>Before the frame is drawn: the ARENAS screen learns another arena and shows what is known.</summary>
    public void BeforeDrawing(ArenaSelect arenas)
    {
        if (!arenas.IsOpen)
        {
            return;
        }
        _pictures ??= new ArenaPictures(session.Scenes, Path.Combine(session.Folders.Data, "arena-pictures"), ContentHash.Of(contentRoot), errors);
        _pictures.LearnNext();
        var (cards, totals) = Cards();
        arenas.Show(cards, totals);
    }

    /// <summary>The title's menu or the ARENAS screen over the drawn arena.</summary>
    public void Draw(PauseMenu menu, ArenaSelect arenas, Vector2 screen)
    {
        if (arenas.IsOpen && _pictures is not null)
        {
            _arenaRenderer.Draw(arenas, _pictures, screen, session.Settings[SettingsCatalogue.UiScale] / 100f, session.Scenes.ListedScenes.Count);
        }
        else if (menu.IsOpen)
        {
            menuRenderer.Draw(menu, screen, menu.IsTitle ? TitleLine() : null);
        }
    }

    public void Dispose() => _pictures?.Dispose();

    /// <summary>Under the name: the level PLAY goes on at, and its loop from the second on (made again only when the level moves).</summary>
    private string TitleLine()
    {
        int level = session.Runtime.Settings.Read(SettingsKeys.LevelNumber, 1);
        if (_titleLine is not { } shown || shown.Level != level)
        {
            int loop = LevelLoop.LoopOf(level, session.Scenes.ListedScenes.Count);
            _titleLine = (level, string.Create(CultureInfo.InvariantCulture, $"LEVEL {level}{(loop > 1 ? $"  \u00B7  LOOP {loop}" : "")}"));
        }
        return _titleLine.Value.Text;
    }
}
