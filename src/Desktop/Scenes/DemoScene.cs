/*
 * Fills a scene in one call to Build: light and camera, then floor, grid, walls and pillars, then
 * three cars, then the HUD. One SceneBuilder wraps the scene and is handed to Car and Hud, so the
 * class keeps no state between calls. Each car is a root object with its boxes, ball, chain and
 * health bar as children, placed relative to it. The values shown are fixed, and the one action
 * wired up here is the start button switching off its panel.
 */
using System.Numerics;
using ChainDerby.Engine.Core;
using ChainDerby.Engine.Maths;
using ChainDerby.Engine.Rendering;
using ChainDerby.Engine.Ui;

namespace ChainDerby.Desktop.Scenes;

/// <summary>A walled arena with parked cars and the level HUD, built in code: the window's stand-in scene.</summary>
internal static class DemoScene
{
    public const string Name = "demo";

    private static readonly Colour FloorColour = new(0.93f, 0.92f, 0.88f);
    private static readonly Colour LineColour = new(0.84f, 0.83f, 0.8f);
    private static readonly Colour WallColour = new(0.98f, 0.45f, 0.36f);
    private static readonly Colour PillarColour = new(0.35f, 0.42f, 0.62f);
    /// <summary>
    /// Shared by the tyres, chain links, cabin shading and cars-left text, so a change here shows
    /// in both the arena and the HUD.
    /// </summary>
    private static readonly Colour Ink = new(0.12f, 0.14f, 0.2f);

    public static void Build(Scene scene)
    {
        var b = new SceneBuilder(scene);
        var light = b.Light(new Vector3(52f, -35f, 0f));
        light.Intensity = 0.8f;
        light.Ambient = new Colour(0.5f, 0.52f, 0.58f);
        b.Camera(new Vector3(0f, 38f, -70f), new Vector3(0f, 0f, 10f), 55f);

        // Floor, lines and walls are all measured from this, so the arena is resized here; the
        // pillars, cars and camera have their own numbers and stay put.
        const float half = 130f;
        b.Box("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(half * 2f, 1f, half * 2f), FloorColour);
        // Runs from -110 to 110 in steps of 20, giving 12 lines each way and none at the edge,
        // where the walls stand. The same x serves as z for the crossing line.
        for (float x = -half + 20f; x < half; x += 20f)
        {
            b.Box("Line", new Vector3(x, 0.01f, 0f), new Vector3(0.4f, 0.02f, half * 2f), LineColour);
            b.Box("Line", new Vector3(0f, 0.01f, x), new Vector3(half * 2f, 0.02f, 0.4f), LineColour);
        }
        // Each wall is centred on the floor's edge and 4 thick, so its inner face is at 128. The
        // first two are 4 longer, reaching 132 to fill the corners.
        foreach (var (position, size) in new[]
        {
            (new Vector3(0f, 5f, half), new Vector3(half * 2f + 4f, 10f, 4f)),
            (new Vector3(0f, 5f, -half), new Vector3(half * 2f + 4f, 10f, 4f)),
            (new Vector3(half, 5f, 0f), new Vector3(4f, 10f, half * 2f)),
            (new Vector3(-half, 5f, 0f), new Vector3(4f, 10f, half * 2f)),
        })
        {
            b.Box("Wall", position, size, WallColour).Tag = "Wall";
        }
        foreach (var x in new[] { -45f, 45f })
        {
            // Pillars carry the same tag as the walls, so code that goes by tag treats both alike.
            b.Box("Pillar", new Vector3(x, 6f, 45f), new Vector3(6f, 12f, 6f), PillarColour).Tag = "Wall";
        }

        Car(b, "Car0", new Vector3(0f, 0f, -20f), 0f, new Colour(0.2f, 0.55f, 0.98f), 1f);
        Car(b, "CarA", new Vector3(-28f, 0f, 18f), 35f, new Colour(0.98f, 0.78f, 0.2f), 0.7f);
        Car(b, "CarB", new Vector3(30f, 0f, 30f), -60f, new Colour(0.45f, 0.8f, 0.35f), 0.4f);

        Hud(b);
    }

    /// <summary>
    /// Position and heading go on the root alone; the parts use offsets from it, with the front
    /// towards positive z. Health is a fraction from 0 to 1.
    /// </summary>
    private static void Car(SceneBuilder b, string name, Vector3 position, float heading, Colour paint, float health)
    {
        var root = b.Scene.CreateObject(name);
        root.Transform.Position = position;
        root.Transform.Rotation = Rotation.Euler(0f, heading, 0f);
        b.Box("Body", new Vector3(0f, 1.4f, 0f), new Vector3(4f, 1.6f, 8f), paint, root.Transform, shadow: true);
        b.Box("Cabin", new Vector3(0f, 2.9f, -0.6f), new Vector3(3.2f, 1.4f, 3.6f), Colour.Lerp(paint, Ink, 0.35f), root.Transform);
        // Centred at half their height of 1.6, the tyres touch the ground at 0; they span 1.7 to
        // 2.5 sideways and so stick out of the body, which ends at 2.
        foreach (var (x, z) in new[] { (-2.1f, 2.6f), (2.1f, 2.6f), (-2.1f, -2.6f), (2.1f, -2.6f) })
        {
            b.Box("Tyre", new Vector3(x, 0.8f, z), new Vector3(0.8f, 1.6f, 1.6f), Ink, root.Transform);
        }
        // The ball waits behind the car on its chain.
        var ball = b.Box("Ball", new Vector3(0f, 2.5f, -11f), new Vector3(5f, 5f, 5f), Colour.Lerp(paint, Colour.White, 0.25f), root.Transform, shadow: true);
        ball.Transform.LocalRotation = Rotation.Euler(20f, 30f, 10f);
        for (int i = 0; i < 3; i++)
        {
            // Centres fall at -4.8, -6.2 and -7.6. Links 1 long leave gaps of 0.4 and bridge the
            // space from the body's rear at -4 to the ball.
            b.Box("Link", new Vector3(0f, 1.6f, -4.8f - i * 1.4f), new Vector3(0.4f, 0.4f, 1f), Ink, root.Transform);
        }

        var bar = b.Scene.CreateObject("HealthBar", root.Transform);
        bar.Transform.LocalPosition = new Vector3(0f, 6.5f, 0f);
        var canvas = bar.AddComponent<Canvas>();
        canvas.Mode = CanvasMode.World;
        canvas.Size = new Vector2(90f, 12f);
        var fill = b.Rect("Fill", bar.Transform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        // Only health above 0.5 is green: 1 and 0.7 are, while 0.4, or exactly 0.5, is red.
        var image = b.Image(fill, health > 0.5f ? new Colour(0.3f, 0.85f, 0.4f) : new Colour(0.95f, 0.35f, 0.3f), UiShape.RoundedRectangle);
        image.FillAmount = health;
        image.BackColour = new Colour(0.1f, 0.12f, 0.18f, 0.75f);
    }

    private static void Hud(SceneBuilder b)
    {
        var hud = b.ScreenCanvas("HUD").Transform;
        var top = new Vector2(0.5f, 0f);
        // The circles' inner edges lie 202 from the middle (230 less half of 56) and the progress
        // bar ends at 190, which leaves a gap of 12 on both sides.
        foreach (var (x, text, colour) in new[] { (-230f, "1", new Colour(0.2f, 0.55f, 0.98f)), (230f, "2", new Colour(0.55f, 0.6f, 0.7f)) })
        {
            var circle = b.Anchored("Level", hud, top, new Vector2(x, 48f), new Vector2(56f, 56f));
            b.Image(circle, colour, UiShape.Circle).OutlineColour = Colour.White;
            b.Label(circle, text, 28f, Colour.White, bold: true);
        }
        var bar = b.Anchored("Progress", hud, top, new Vector2(0f, 48f), new Vector2(380f, 20f));
        var progress = b.Image(bar, new Colour(0.2f, 0.55f, 0.98f), UiShape.RoundedRectangle);
        progress.BackColour = new Colour(1f, 1f, 1f, 0.85f);
        // Nothing in this class updates the progress or the count below; the text matches the two
        // cars parked besides Car0.
        progress.FillAmount = 0.34f;
        b.Label(b.Anchored("CarsLeft", hud, top, new Vector2(0f, 96f), new Vector2(400f, 36f)), "2 CARS LEFT", 26f, Ink, bold: true);

        // Title, hint and button hang under this panel, while the level circles and progress bar
        // hang under the HUD itself, so the panel can go without them.
        var panel = b.Rect("StartPanel", hud, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        b.Image(panel, new Colour(0.05f, 0.08f, 0.16f, 0.35f));
        b.Label(b.Anchored("Title", panel.Transform, new Vector2(0.5f, 0.62f), Vector2.Zero, new Vector2(800f, 70f)),
            "TAP OR CLICK TO START", 52f, Colour.White, bold: true);
        // Shares the title's anchor and sits 56 further down, just clear of it: half of 70 plus
        // half of 40 is 55.
        b.Label(b.Anchored("Hint", panel.Transform, new Vector2(0.5f, 0.62f), new Vector2(0f, 56f), new Vector2(600f, 40f)),
            "DRAG TO STEER", 28f, new Colour(0.92f, 0.95f, 1f));
        var start = b.Anchored("StartButton", panel.Transform, new Vector2(0.5f, 0.8f), Vector2.Zero, new Vector2(240f, 64f));
        var button = start.AddComponent<Button>();
        button.Label = "PLAY";
        button.Colour = new Colour(0.98f, 0.62f, 0.15f);
        // Clicking sets the whole panel inactive, not just the button, so the object given here
        // must remain the parent of the start texts.
        button.OnClick.Add(new ButtonAction { Kind = ButtonActionKind.SetActive, Object = panel, Active = false });
    }
}
