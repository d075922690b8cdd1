/*
 * Measures how fast this machine draws a fixed scene, so the figure can be set beside the game's
 * own. Run opens the window, builds one sphere and one floor from ProbeMeshes, and sets the camera
 * and light once, because nothing moves. Each pass of the loop then redraws the scene and adds one
 * sample to the FrameStats, which is reported after the last frame.
 */
using System.Numerics;
using ChainDerby.Desktop.Hosting;
using ChainDerby.Desktop.Rendering;
using ChainDerby.Desktop.Rendering.Shadows;
using ChainDerby.Engine.Maths;
using Raylib_cs;

namespace ChainDerby.RenderProbe;

/// <summary>
/// A plain raylib frame loop, uncapped: the sky gradient, a floor, and the given number of lit
/// mesh draws sharing the given number of triangles, laid out over the floor like cars in an
/// arena and seen from the game's usual camera height.
/// </summary>
internal static unsafe class ProbeWindow
{
    private const int Width = 1280;
    private const int Height = 720;
    private const float Spread = 60f;

    /// <summary>
    /// Calls must be at least 1, because the triangle total is divided by it.
    /// </summary>
    public static int Run(int calls, int triangles, int frames, TextWriter output)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(Width, Height, "render probe");
        // The shader and meshes are disposed as this block is left, before the finally closes the
        // window whose graphics context they need.
        try
        {
            using var shader = new LitShader(shadeMaps: false);
            var material = Raylib.LoadMaterialDefault();
            material.Shader = shader.Shader;
            // Rounding loses a few triangles: 35000 over 150 calls asks for 233 each, and the
            // sphere gets 7 rings of 16 segments, 224 triangles.
            using var body = ProbeMeshes.Sphere(Math.Max(8, triangles / calls));
            using var floor = ProbeMeshes.Floor();
            var view = ViewProjection.Create(new Vector3(0f, 70f, -90f), Rotation.FromAngles(35f, 0f, 0f), 60f,
                new Vector2(Width, Height), 0.3f, 1000f);
            shader.SetFrame(Vector3.Normalize(new Vector3(-0.35f, -1f, 0.45f)), Vector3.One * 0.75f, new Vector3(0.45f, 0.47f, 0.52f),
                view.Position, new Vector3(0.83f, 0.9f, 0.97f));
            shader.SetEmission(0f);
            var stats = new FrameStats();
            double last = Raylib.GetTime();
            for (int frame = 0; frame < frames && !Raylib.WindowShouldClose(); frame++)
            {
                double start = Raylib.GetTime();
                Raylib.BeginDrawing();
                Raylib.ClearBackground(Color.RayWhite);
                Raylib.DrawRectangleGradientV(0, 0, Width, Height, new Color(107, 168, 235, 255), new Color(212, 230, 247, 255));
                Mirrored3D.Begin(view);
                material.Maps[(int)MaterialMapIndex.Albedo].Color = new Color(245, 245, 245, 255);
                floor.Draw(material, Matrix4x4.Transpose(Matrix4x4.CreateScale(2f * Spread, 1f, 2f * Spread)));
                // One floor and the bodies: the game's static batch is a handful of calls as well.
                for (int i = 0; i < calls; i++)
                {
                    // Rows of 15 along x from -60 to 60; integer division picks the row, 12 apart
                    // in z, so body 149 is in row 9 at z = 48.
                    float x = (i % 15 / 14f * 2f - 1f) * Spread, z = (i / 15 / 10f * 2f - 1f) * Spread;
                    material.Maps[(int)MaterialMapIndex.Albedo].Color = new Color(200, 60 + i % 5 * 40, 80, 255);
                    body.Draw(material, Matrix4x4.Transpose(Matrix4x4.CreateScale(3f) * Matrix4x4.CreateRotationX(0.3f * i)
                        * Matrix4x4.CreateTranslation(x, 2f, z)));
                }
                Mirrored3D.End();
                // Taken before EndDrawing, so work leaves out the buffer swap, which the full
                // frame time includes.
                double work = Raylib.GetTime() - start;
                Raylib.EndDrawing();
                double now = Raylib.GetTime();
                stats.Add(new FrameSample(now - last, work, calls + 1, calls * body.TriangleCount + floor.TriangleCount));
                last = now;
            }
            output.WriteLine(stats.Report($"probe {Width}x{Height} uncapped, {calls} calls, {triangles} triangles", withDrawCalls: true));
            // Frees only the map array, since the shader belongs to the LitShader and is disposed
            // with it.
            Raylib.MemFree(material.Maps);
            return 0;
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }
}
