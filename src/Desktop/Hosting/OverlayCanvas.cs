using System.Numerics;
using ChainDerby.Desktop.Rendering;
using ChainDerby.Desktop.Ui;
using ChainDerby.Engine.Core;

namespace ChainDerby.Desktop.Hosting;

/// <summary>
/// What a present draws on: the scene, what its 3D pass gathered and the view it drew from (null
/// without a main camera), the HUD's drawing, the screen, the input of the last engine frame,
/// the scaled time that present moved on, whether play stands still (the menu, a paused replay),
/// whether it is covered (an end panel or the menu: nothing placed in the arena shows over it), and
/// whether the title or the ARENAS screen is up (the level's own display waits for play then).
/// </summary>
internal readonly record struct OverlayCanvas(Scene Scene, DrawList Drawn, ViewProjection? View, UiRenderer Ui, Vector2 Screen,
    InputState Input, float FrameTime, bool Paused, bool PlayCovered, bool FrontScreen = false);
