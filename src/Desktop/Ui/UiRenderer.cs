using System.Numerics;
using ChainDerby.Desktop.Hosting;
using ChainDerby.Desktop.Rendering;
using ChainDerby.Engine.Core;
using ChainDerby.Engine.Maths;
using ChainDerby.Engine.Rendering;
using ChainDerby.Engine.Ui;
using Raylib_cs;

namespace ChainDerby.Desktop.Ui;

/// <summary>
/// Draws the user interface over the 3D view: world canvases and floating labels at their objects'
/// projected points (sized by distance within limits, skipped behind the camera), edge arrows
/// toward off-screen objects, then the screen canvases in sort order. Layout and clicks belong to
/// the engine; this only draws.
/// </summary>
internal sealed class UiRenderer(FontSet fonts) : IOverlay
{
    public const float MinWorldScale = 0.35f;
    public const float MaxWorldScale = 1.6f;
    public const float LabelReferenceDistance = 30f;
    private const float TextSpacingRatio = 0.02f;
    private const float ReferenceHeight = 720f;
    private const float CornerRadius = 12f;

    private readonly List<(float Depth, WorldOverlay Overlay)> _overlays = [];
    private readonly TextLines _lines = new();
    private readonly List<ScreenRect> _panels = [];
    private InputState? _input;
    private double _now;

    /// <summary>Health bars' flashes; they listen to the game's hits.</summary>
    public BarFlashes Flashes { get; } = new(Raylib.GetTime);

    /// <summary>Off-screen arrows are left out (while an end panel or a menu is up).</summary>
    public bool IndicatorsHidden { get; set; }

    /// <summary>Opponents' health bars carry their car's mark and a pattern of their own, not only a colour.</summary>
    public bool ColourBlindSafe { get; set; }

    /// <summary>The last scene's flashes go with it.</summary>
    public void SceneLive(LiveScene scene) => Flashes.Forget();

    public void Draw(in OverlayCanvas canvas)
    {
        if (!canvas.FrontScreen)
        {
            Draw(canvas.Drawn, canvas.View, canvas.Screen, canvas.Input);
        }
    }

    public void Draw(DrawList list, ViewProjection? view, Vector2 screen, InputState input)
    {
        _input = input;
        _now = Raylib.GetTime();
        if (view is { } v)
        {
            DrawWorldOverlays(list, v, screen);
            if (!IndicatorsHidden)
            {
                DrawIndicators(list, v, screen);
            }
        }
        list.ScreenCanvases.Sort((a, b) => a.SortOrder != b.SortOrder
            ? a.SortOrder.CompareTo(b.SortOrder)
            : a.SceneObject.CreationIndex.CompareTo(b.SceneObject.CreationIndex));
        foreach (var canvas in list.ScreenCanvases)
        {
            DrawTree(canvas.SceneObject, Vector2.Zero, 1f, screen, world: false);
        }
    }

    /// <summary>The view dimmed under a PAUSED sign (a replay held still).</summary>
    public void DrawPause(Vector2 screen)
    {
        Raylib.DrawRectangle(0, 0, (int)screen.X, (int)screen.Y, new Color(8, 12, 24, 150));
        var centre = new Rectangle(0, screen.Y * 0.5f - 60f, screen.X, 80f);
        DrawText("PAUSED", fonts.Bold, 72f, Color.White, TextAlignment.Centre, centre, shadow: true);
        DrawText("press P or Space to play on", fonts.Regular, 26f, new Color(225, 232, 245, 255), TextAlignment.Centre,
            new Rectangle(0, screen.Y * 0.5f + 24f, screen.X, 36f), shadow: true);
    }

    /// <summary>The errors of a content edit that was not loaded, over the running game (--watch).</summary>
    public void DrawContentErrors(Vector2 screen, IReadOnlyList<string> errors,
        string title = "CONTENT ERRORS: the scene was not reloaded; fix and save to try again")
    {
        const float Size = 18f, LineHeight = 24f, Margin = 16f;
        const int MaxLines = 14;
        int shown = Math.Min(errors.Count, MaxLines);
        float height = Margin * 2 + 40f + LineHeight * (shown + (errors.Count > shown ? 1 : 0));
        Raylib.DrawRectangle(0, 0, (int)screen.X, (int)height, new Color(40, 8, 12, 215));
        DrawText(title, fonts.Bold, 24f, new Color(255, 196, 196, 255),
            TextAlignment.Left, new Rectangle(Margin, Margin, screen.X - 2 * Margin, 30f), shadow: false);
        for (int i = 0; i < shown; i++)
        {
            DrawText(errors[i], fonts.Regular, Size, Color.White, TextAlignment.Left,
                new Rectangle(Margin, Margin + 40f + i * LineHeight, screen.X - 2 * Margin, LineHeight), shadow: false);
        }
        if (errors.Count > shown)
        {
            DrawText($"... and {errors.Count - shown} more", fonts.Regular, Size, Color.White, TextAlignment.Left,
                new Rectangle(Margin, Margin + 40f + shown * LineHeight, screen.X - 2 * Margin, LineHeight), shadow: false);
        }
    }

    private void DrawWorldOverlays(DrawList list, ViewProjection view, Vector2 screen)
    {
        _overlays.Clear();
        foreach (var overlay in list.WorldOverlays)
        {
            float depth = view.Depth(overlay.Position);
            if (depth > 1e-3f)
            {
                _overlays.Add((depth, overlay));
            }
        }
        // Far ones first so that near ones cover them.
        _overlays.Sort((a, b) => b.Depth.CompareTo(a.Depth));
        foreach (var (depth, overlay) in _overlays)
        {
            if (view.TryProject(overlay.Position, out var point))
            {
                float reference = overlay.Object.Get<Canvas>()?.ReferenceDistance ?? LabelReferenceDistance;
                DrawTree(overlay.Object, point, Math.Clamp(reference / depth, MinWorldScale, MaxWorldScale), screen, world: true);
            }
        }
    }

    /// <summary>
    /// Draws an object's UI subtree at the engine's layout: screen canvases at the origin, world
    /// pieces around their projected point and scaled by their distance.
    /// </summary>
    private void DrawTree(SceneObject obj, Vector2 origin, float distanceScale, Vector2 screen, bool world)
    {
        if (!obj.ActiveInTree)
        {
            return;
        }
        if (obj.Get<UiRect>() is { } uiRect)
        {
            var laid = UiLayout.RectOf(uiRect, screen);
            var min = origin + laid.Min * distanceScale;
            var rect = new Rectangle(min, laid.Size * distanceScale);
            float scale = UiLayout.ScaleOf(uiRect, screen) * distanceScale;
            var components = obj.Components;
            for (int i = 0; i < components.Count; i++)
            {
                switch (components[i])
                {
                    case UiImage image:
                        DrawImage(image, rect);
                        if (world)
                        {
                            DrawBarExtras(image, rect);
                        }
                        break;
                    case Button button:
                        DrawButton(button, rect, scale);
                        break;
                    case TextLabel label:
                        bool floating = UiLayout.CanvasOf(obj) is not { Mode: CanvasMode.Screen };
                        DrawText(label.Text, Face(label), label.FontSize * scale, label.Colour.ToRaylib(), label.Alignment, rect,
                            shadow: scale >= 0.8f, outline: floating);
                        break;
                }
            }
        }
        var transform = obj.Transform;
        for (int i = 0; i < transform.ChildCount; i++)
        {
            DrawTree(transform.Child(i).SceneObject, origin, distanceScale, screen, world);
        }
    }

    private static void DrawImage(UiImage image, Rectangle rect)
    {
        var front = image.Colour.ToRaylib();
        if (image.Fill < 1f && image.BackColour.A > 0f)
        {
            Fill(image.Shape, rect, image.BackColour.ToRaylib());
        }
        if (image.Fill > 0f)
        {
            var filled = image.Fill >= 1f ? rect : rect with { Width = rect.Width * image.Fill };
            Fill(image.Shape, filled, front);
        }
        if (image.OutlineColour.A > 0f)
        {
            var outline = image.OutlineColour.ToRaylib();
            switch (image.Shape)
            {
                case UiShape.RoundedRectangle:
                    Raylib.DrawRectangleRoundedLinesEx(rect, Roundness(rect), 8, 2f, outline);
                    break;
                case UiShape.Circle:
                    Raylib.DrawRing(Centre(rect), MathF.Min(rect.Width, rect.Height) * 0.5f - 2f, MathF.Min(rect.Width, rect.Height) * 0.5f, 0f, 360f, 36, outline);
                    break;
                default:
                    Raylib.DrawRectangleLinesEx(rect, 2f, outline);
                    break;
            }
        }
    }

    private void DrawButton(Button button, Rectangle rect, float scale)
    {
        // The engine decides what a click hits; the look follows it.
        bool over = _input is not null && button.Scene?.Ui.ButtonAt(_input.PointerPosition) == button;
        bool held = over && _input!.Held(0);
        var colour = button.Colour;
        if (!button.Clickable)
        {
            colour = Colour.Lerp(colour, new Colour(0.55f, 0.57f, 0.6f, colour.A), 0.7f);
        }
        else if (held)
        {
            colour = Colour.Lerp(colour, Colour.Black with { A = colour.A }, 0.18f);
        }
        else if (over)
        {
            colour = Colour.Lerp(colour, Colour.White with { A = colour.A }, 0.14f);
        }
        var face = RoundedBox.DrawButton(rect, CornerRadius, scale, colour.ToRaylib(), (int)(70 * colour.A), held);
        if (button.Label.Length > 0)
        {
            DrawText(button.Label, fonts.Bold, button.FontSize * scale, button.LabelColour.ToRaylib(), TextAlignment.Centre, face, shadow: false);
        }
    }

    private void DrawIndicators(DrawList list, ViewProjection view, Vector2 screen)
    {
        var centre = screen * 0.5f;
        EdgeArrows.CollectPanels(list.ScreenCanvases, screen, _panels);
        foreach (var (indicator, position) in list.Indicators)
        {
            bool inFront = view.TryProject(position, out var point);
            if (!inFront)
            {
                // Behind the camera the divided point flips; the undivided clip x and y still say
                // which side the object is on.
                var clip = Vector4.Transform(new Vector4(position, 1f), view.ViewProjectionMatrix);
                point = centre + new Vector2(clip.X, -clip.Y) * 1e4f;
            }
            if (EdgeArrows.TryPlace(inFront, point, screen, _panels, out var tip, out var direction))
            {
                DrawArrow(tip, direction, indicator.Shape, indicator.Colour.ToRaylib());
            }
        }
    }

    private static void DrawArrow(Vector2 tip, Vector2 direction, IndicatorShape shape, Color colour)
    {
        var side = new Vector2(-direction.Y, direction.X);
        var baseCentre = tip - direction * 22f;
        var outline = new Color(20, 24, 36, 200);
        FillTriangle(tip + direction * 3f, baseCentre + side * 16f - direction * 2f, baseCentre - side * 16f - direction * 2f, outline);
        FillTriangle(tip, baseCentre + side * 13f, baseCentre - side * 13f, colour);
        // A mark per car, so that colour is not the only cue.
        DrawMark(baseCentre - direction * 20f, shape, 1f, outline);
    }

    /// <summary>A car's shape mark: a white shape on a dark disc of radius 13 × size.</summary>
    private static void DrawMark(Vector2 mark, IndicatorShape shape, float size, Color disc)
    {
        var white = new Color(255, 255, 255, 235);
        Raylib.DrawCircleV(mark, 13f * size, disc);
        switch (shape)
        {
            case IndicatorShape.Circle:
                Raylib.DrawCircleV(mark, 7f * size, white);
                break;
            case IndicatorShape.Square:
                Raylib.DrawRectangleV(mark - new Vector2(6f * size), new Vector2(12f * size), white);
                break;
            case IndicatorShape.Diamond:
                FillTriangle(mark + new Vector2(0, -8f) * size, mark + new Vector2(-8f, 0) * size, mark + new Vector2(8f, 0) * size, white);
                FillTriangle(mark + new Vector2(0, 8f) * size, mark + new Vector2(-8f, 0) * size, mark + new Vector2(8f, 0) * size, white);
                break;
            case IndicatorShape.Chevron:
                Raylib.DrawLineEx(mark + new Vector2(-6f, -6f) * size, mark + new Vector2(2f, 0f) * size, 3.5f * size, white);
                Raylib.DrawLineEx(mark + new Vector2(-6f, 6f) * size, mark + new Vector2(2f, 0f) * size, 3.5f * size, white);
                break;
            default:
                FillTriangle(mark + new Vector2(0, -7f) * size, mark + new Vector2(-7f, 6f) * size, mark + new Vector2(7f, 6f) * size, white);
                break;
        }
    }

    /// <summary>
    /// A floating bar's feedback: a white flash as a hit costs its car health; in colour-blind-safe mode, for a
    /// bar over a car with an arrow, that car's mark at its left end and a pattern on its fill.
    /// </summary>
    private void DrawBarExtras(UiImage image, Rectangle rect)
    {
        float flash = Flashes.Strength(image, _now);
        if (flash > 0f)
        {
            float grow = rect.Height * 0.5f * flash;
            var lit = new Rectangle(rect.X - grow, rect.Y - grow, rect.Width + 2f * grow, rect.Height + 2f * grow);
            Raylib.DrawRectangleRounded(lit, Roundness(lit), 8, new Color(255, 255, 255, (int)(190 * flash)));
        }
        if (!ColourBlindSafe || CarIndicatorOf(image) is not { } indicator)
        {
            return;
        }
        BarPattern.Draw(indicator.Shape, rect with { Width = rect.Width * image.Fill });
        float size = MathF.Max(0.55f, rect.Height * 0.9f / 13f);
        DrawMark(new Vector2(rect.X - 15f * size, rect.Y + rect.Height * 0.5f), indicator.Shape, size, new Color(20, 24, 36, 230));
    }

    /// <summary>The arrow of the car a floating bar hangs over: the bar's canvas is a child of the car.</summary>
    private static OffScreenIndicator? CarIndicatorOf(UiImage image) =>
        UiLayout.CanvasOf(image.SceneObject) is { Mode: CanvasMode.World } canvas
            ? canvas.Transform.Parent?.SceneObject.Get<OffScreenIndicator>()
            : null;

    /// <summary>Text in the HUD's manner, lines centred in the rectangle's height; shadow adds a soft drop, outline a dark rim.</summary>
    public void DrawText(string text, Font font, float size, Color colour, TextAlignment alignment, Rectangle rect, bool shadow,
        bool outline = false)
    {
        if (text.Length == 0 || size < 1f)
        {
            return;
        }
        float spacing = size * TextSpacingRatio;
        var lines = _lines.Of(text);
        float lineHeight = size * 1.12f;
        float y = rect.Y + (rect.Height - lineHeight * lines.Length) * 0.5f + (lineHeight - size) * 0.5f;
        foreach (var line in lines)
        {
            var measured = Raylib.MeasureTextEx(font, line, size, spacing);
            float x = alignment switch
            {
                TextAlignment.Left => rect.X,
                TextAlignment.Right => rect.X + rect.Width - measured.X,
                _ => rect.X + (rect.Width - measured.X) * 0.5f,
            };
            var at = new Vector2(MathF.Round(x), MathF.Round(y));
            if (outline)
            {
                DrawOutline(font, line, at, size, spacing, colour.A);
            }
            else if (shadow)
            {
                float offset = MathF.Max(1f, size / 20f);
                Raylib.DrawTextEx(font, line, at + new Vector2(offset), size, spacing, new Color(0, 0, 0, (int)(90 * colour.A / 255f)));
            }
            Raylib.DrawTextEx(font, line, at, size, spacing, colour);
            y += lineHeight;
        }
    }

    /// <summary>A dark rim all round, so that light text reads on the light floor as well as on colour.</summary>
    private static void DrawOutline(Font font, string line, Vector2 at, float size, float spacing, byte alpha)
    {
        float width = MathF.Max(1f, size / 16f);
        var rim = new Color(16, 20, 32, (int)(alpha * 0.85f));
        foreach (var direction in OutlineDirections)
        {
            Raylib.DrawTextEx(font, line, at + direction * width, size, spacing, rim);
        }
    }

    private static readonly Vector2[] OutlineDirections =
    [
        new(1f, 0f), new(-1f, 0f), new(0f, 1f), new(0f, -1f),
        new(0.71f, 0.71f), new(-0.71f, 0.71f), new(0.71f, -0.71f), new(-0.71f, -0.71f),
    ];

    /// <summary>The screen canvases' scale: their reference height is 720 rows.</summary>
    public float ScreenScale(Vector2 screen) => screen.Y / ReferenceHeight;

    public float MeasureText(string text, float size, bool bold) =>
        Raylib.MeasureTextEx(bold ? fonts.Bold : fonts.Regular, text, size, size * TextSpacingRatio).X;

    /// <summary>Centred text for overlays drawn outside the scene's canvases.</summary>
    public void DrawText(string text, float size, Color colour, Rectangle rect, bool bold, bool outline = false) =>
        DrawText(text, bold ? fonts.Bold : fonts.Regular, size, colour, TextAlignment.Centre, rect, shadow: !outline, outline);

    private Font Face(TextLabel label) => label.Bold ? fonts.Bold : fonts.Regular;

    private static void Fill(UiShape shape, Rectangle rect, Color colour)
    {
        switch (shape)
        {
            case UiShape.RoundedRectangle:
                Raylib.DrawRectangleRounded(rect, Roundness(rect), 8, colour);
                break;
            case UiShape.Circle:
                Raylib.DrawCircleV(Centre(rect), MathF.Min(rect.Width, rect.Height) * 0.5f, colour);
                break;
            default:
                Raylib.DrawRectangleRec(rect, colour);
                break;
        }
    }

    /// <summary>Corners of about 12 px (or half the short side), whatever the rectangle's size.</summary>
    private static float Roundness(Rectangle rect) => RoundedBox.Roundness(rect, CornerRadius);

    private static Vector2 Centre(Rectangle rect) => new(rect.X + rect.Width * 0.5f, rect.Y + rect.Height * 0.5f);

    /// <summary>raylib fills only one winding in 2D (y down): order the corners for it.</summary>
    private static void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color colour)
    {
        float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross > 0f)
        {
            (b, c) = (c, b);
        }
        Raylib.DrawTriangle(a, b, c, colour);
    }
}
