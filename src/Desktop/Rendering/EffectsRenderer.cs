/*
 * Draws the ribbons that emitters leave on the ground and the billboards of smoke, fire, sparks,
 * explosions and confetti. Draw moves one clock on, then updates and draws the trails, then the
 * particles. Burst and Stream only spawn into the shared effect states, so what they add shows at
 * the next Draw; calling them before it puts it in the same picture. The frame number passed to
 * Stream and Draw has to agree, because states not seen in the current frame are dropped once
 * empty. Reset forgets both kinds of state but keeps the texture and the clock.
 */
using System.Numerics;
using ChainDerby.Engine.Rendering;
using Raylib_cs;

namespace ChainDerby.Desktop.Rendering;

/// <summary>
/// Ground trails and particle effects. Both are pure decoration kept in the renderer, driven by the
/// scaled frame time (slow motion slows them) and by a random source of their own, so drawing never
/// changes what the game's seeded randomness produces.
/// </summary>
internal sealed class EffectsRenderer : IDisposable
{
    /// <summary>
    /// Trails lie flat at this world height, whatever the emitter's own height.
    /// </summary>
    private const float TrailLift = 0.03f;
    /// <summary>
    /// A new point is laid only after moving further than this on the ground, so the point count
    /// follows distance driven, not frame rate.
    /// </summary>
    private const float TrailSpacing = 0.35f;
    private const int MaxParticles = 4000;

    /// <summary>
    /// State outlives its emitter's presence in the draw list, so a trail left behind can still
    /// fade out.
    /// </summary>
    private readonly Dictionary<TrailEmitter, TrailState> _trails = new(ReferenceEqualityComparer.Instance);
    // Keyed by the effect component, or by whatever a burst or stream from the game's events names.
    private readonly Dictionary<object, ParticleState> _effects = new(ReferenceEqualityComparer.Instance);
    private readonly Random _random = new(12345);
    /// <summary>
    /// One white spot serves all particle kinds; the colour comes from the tint at drawing.
    /// </summary>
    private readonly Texture2D _glow;
    private double _time;
    /// <summary>
    /// Spawn raises this between updates and UpdateParticles recounts it from the survivors, so the
    /// limit also holds for particles added since the last update.
    /// </summary>
    private int _particleCount;

    public EffectsRenderer()
    {
        // The transparent rim is white too, so filtering between centre and edge does not darken
        // the tint.
        var image = Raylib.GenImageGradientRadial(64, 64, 0f, Color.White, new Color(255, 255, 255, 0));
        _glow = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(_glow, TextureFilter.Bilinear);
    }

    public void Reset()
    {
        _trails.Clear();
        _effects.Clear();
        _particleCount = 0;
    }

    /// <summary>Advances and draws trails and particles; inside the 3D pass, depth writes off.</summary>
    public void Draw(DrawList list, ViewProjection view, float frameTime, long frame)
    {
        _time += frameTime;
        // Raylib batches its triangles, and culling applies when a batch is sent: what was queued
        // earlier must go out before the state changes, and what is queued here before it changes
        // back.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        UpdateTrails(list, frame);
        DrawTrails();
        Rlgl.DrawRenderBatchActive();
        UpdateParticles(list, frameTime, frame);
        DrawParticles(view);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    public void Dispose() => Raylib.UnloadTexture(_glow);

    /// <summary>A burst of count particles at a point, drawn from the next frame on: no component plays it.</summary>
    public void Burst(ParticleKind kind, Vector3 at, float size, int count)
    {
        // The state is its own key, so bursts never share or replace one another. Nothing
        // refreshes its SeenFrame, so it goes once its last particle has died.
        var state = new ParticleState { Kind = kind, Size = size, Colour = Color.White, Position = at };
        _effects[state] = state;
        for (int i = 0; i < count; i++)
        {
            Spawn(state);
        }
    }

    /// <summary>Particles that follow a point for as long as this is called each frame with the same key, at rate a second.</summary>
    public void Stream(object key, ParticleKind kind, Vector3 at, float size, float rate, Color colour, float frameTime, long frame)
    {
        if (!_effects.TryGetValue(key, out var state))
        {
            _effects[key] = state = new ParticleState();
        }
        (state.Kind, state.Size, state.Colour, state.Position, state.SeenFrame) = (kind, size, colour, at, frame);
        // The fraction of a particle is carried between frames. At a rate of 22 and 1/60 s a frame
        // adds about 0.37: nothing spawns for two frames, the third reaches 1.1, spawns one and
        // keeps 0.1.
        state.Pending += rate * frameTime;
        while (state.Pending >= 1f)
        {
            state.Pending -= 1f;
            Spawn(state);
        }
    }

    private void UpdateTrails(DrawList list, long frame)
    {
        foreach (var (emitter, position) in list.Trails)
        {
            if (!_trails.TryGetValue(emitter, out var state))
            {
                _trails[emitter] = state = new TrailState();
            }
            state.SeenFrame = frame;
            var ground = new Vector3(position.X, TrailLift, position.Z);
            if (!emitter.Emitting)
            {
                // The next point laid will start a new segment, so no ribbon bridges the stretch
                // driven while the emitter was off.
                state.Broken = true;
                continue;
            }
            // A restart lays its point at once, even within the spacing of the last one.
            if (state.Broken || state.Points.Count == 0
                || Vector3.DistanceSquared(state.Points[^1].Position, ground) > TrailSpacing * TrailSpacing)
            {
                state.Points.Add(new TrailPoint(ground, _time, state.Broken, emitter.Width, emitter.Colour.ToRaylib()));
                state.Broken = false;
            }
        }
        // Removing while enumerating is allowed for a dictionary.
        foreach (var (emitter, state) in _trails)
        {
            state.DropOlderThan(_time - emitter.Lifetime);
            // A still emitter that is in the list keeps its empty state; one gone from the list
            // keeps its state until the last point has aged out.
            if (state.Points.Count == 0 && state.SeenFrame != frame)
            {
                _trails.Remove(emitter);
            }
        }
    }

    private void DrawTrails()
    {
        foreach (var (emitter, state) in _trails)
        {
            var points = state.Points;
            for (int i = 1; i < points.Count; i++)
            {
                var a = points[i - 1];
                var b = points[i];
                if (b.StartsSegment)
                {
                    continue;
                }
                var along = b.Position - a.Position;
                // Two points in the same place give no direction, and normalising a zero vector
                // would give NaN corners.
                if (along.LengthSquared() < 1e-8f)
                {
                    continue;
                }
                // The cross product with up lies flat and square to the travel: moving along +Z, a
                // width of 2 gives a side of (1, 0, 0), one unit either way.
                var side = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, along)) * (b.Width * 0.5f);
                float fadeA = 1f - (float)((_time - a.Time) / emitter.Lifetime);
                float fadeB = 1f - (float)((_time - b.Time) / emitter.Lifetime);
                // The whole quad takes the fade of its older end, so it reaches zero before that
                // end's point is dropped.
                var colour = b.Colour.WithAlpha(Math.Clamp(MathF.Min(fadeA, fadeB), 0f, 1f));
                Raylib.DrawTriangle3D(a.Position - side, a.Position + side, b.Position + side, colour);
                Raylib.DrawTriangle3D(a.Position - side, b.Position + side, b.Position - side, colour);
            }
        }
    }

    private void UpdateParticles(DrawList list, float dt, long frame)
    {
        foreach (var (effect, position) in list.Particles)
        {
            if (!_effects.TryGetValue(effect, out var state))
            {
                _effects[effect] = state = new ParticleState();
            }
            (state.Kind, state.Size, state.Colour, state.Position, state.SeenFrame) = (effect.Kind, effect.Size, effect.Colour.ToRaylib(), position, frame);
            if (effect.Loop)
            {
                state.Pending += effect.Rate * dt;
                while (state.Pending >= 1f)
                {
                    state.Pending -= 1f;
                    Spawn(state);
                }
            }
            else if (!effect.ActivatedAt.Equals(state.BurstAt))
            {
                state.BurstAt = effect.ActivatedAt;
                // For a one-shot effect Rate is a number of particles, not a rate, held to 300.
                for (int i = 0; i < Math.Min(effect.Rate, 300f); i++)
                {
                    Spawn(state);
                }
            }
        }
        _particleCount = 0;
        foreach (var (key, state) in _effects)
        {
            var gravity = new Vector3(0f, -Gravity(state.Kind), 0f);
            // Backwards, so that removing a particle does not skip the one after it.
            for (int i = state.Particles.Count - 1; i >= 0; i--)
            {
                var p = state.Particles[i];
                p.Age += dt;
                if (p.Age >= p.Life)
                {
                    state.Particles.RemoveAt(i);
                    continue;
                }
                p.Velocity += gravity * dt;
                // The floor of 0 keeps a long frame from reversing the motion: a drag of 3 over
                // 0.5 s would otherwise give a factor of -0.5.
                p.Velocity *= MathF.Max(0f, 1f - Drag(state.Kind) * dt);
                p.Position += p.Velocity * dt;
                // Particle is a struct, so p is a copy and its changes count only once written
                // back.
                state.Particles[i] = p;
            }
            _particleCount += state.Particles.Count;
            // An effect still in the list keeps its state when empty; losing it would lose BurstAt
            // and repeat the burst.
            if (state.Particles.Count == 0 && state.SeenFrame != frame)
            {
                _effects.Remove(key);
            }
        }
    }

    private void Spawn(ParticleState state)
    {
        if (_particleCount >= MaxParticles)
        {
            return;
        }
        _particleCount++;
        float size = state.Size;
        // The same direction sets the starting offset and the velocity, so particles begin on the
        // side they fly towards.
        var random = RandomUnit();
        var p = new Particle { Position = state.Position + random * size * 0.3f, Colour = state.Colour };
        switch (state.Kind)
        {
            case ParticleKind.Fire:
                p.Velocity = new Vector3(random.X * 0.6f, 2.5f + Next() * 2f, random.Z * 0.6f) * size;
                p.Life = 0.5f + Next() * 0.6f;
                p.Size = size * (0.8f + Next() * 0.6f);
                break;
            case ParticleKind.Explosion:
                p.Velocity = random * (8f + Next() * 10f) * size;
                p.Life = 0.4f + Next() * 0.6f;
                p.Size = size * (1.2f + Next());
                break;
            case ParticleKind.Sparks:
                p.Velocity = (random + Vector3.UnitY * 0.6f) * (8f + Next() * 8f) * size;
                p.Life = 0.25f + Next() * 0.35f;
                p.Size = size * 0.25f;
                // Sparks and confetti choose their own colours and ignore the state's.
                p.Colour = new Color(255, (int)(220 + Next() * 35), 140, 255);
                break;
            case ParticleKind.Confetti:
                p.Velocity = (random * 0.7f + Vector3.UnitY) * (6f + Next() * 6f) * size;
                p.Life = 1.8f + Next() * 1.2f;
                p.Size = size * 0.6f;
                p.Colour = ConfettiColours[_random.Next(ConfettiColours.Length)];
                break;
            // Smoke comes here: it rises at one to two times its size a second and lives 1.5 to
            // 2.5 seconds, so a stream of 22 a second holds about 44 particles.
            default:
                p.Velocity = new Vector3(random.X * 0.4f, 1f + Next(), random.Z * 0.4f) * size;
                p.Life = 1.5f + Next();
                p.Size = size * (1f + Next());
                break;
        }
        state.Particles.Add(p);
    }

    private void DrawParticles(ViewProjection view)
    {
        // The camera only turns the billboards to face the viewer; the projection is the one the
        // 3D pass has set.
        var camera = new Camera3D(view.Position, view.Position + view.Forward, Vector3.UnitY, 60f, CameraProjection.Perspective);
        // The view is mirrored: so is a billboard's image, unless its source runs right to left.
        var source = new Rectangle(_glow.Width, 0, -_glow.Width, _glow.Height);
        foreach (bool additive in (ReadOnlySpan<bool>)[false, true])
        {
            Raylib.BeginBlendMode(additive ? BlendMode.Additive : BlendMode.Alpha);
            foreach (var state in _effects.Values)
            {
                if (IsAdditive(state.Kind) != additive)
                {
                    continue;
                }
                foreach (var p in state.Particles)
                {
                    // Below 1 here, since the update has removed particles that reached their
                    // life.
                    float t = p.Age / p.Life;
                    float grow = state.Kind is ParticleKind.Smoke or ParticleKind.Fire ? 0.6f + t : 1f;
                    var colour = state.Kind switch
                    {
                        ParticleKind.Confetti => p.Colour.WithAlpha(1f - t * t),
                        // Flames start hot and pale, take the effect's colour, then redden as they fade.
                        ParticleKind.Fire or ParticleKind.Explosion => Flame(p.Colour, t),
                        _ => p.Colour.WithAlpha(1f - t),
                    };
                    Raylib.DrawBillboardRec(camera, _glow, source, p.Position, new Vector2(p.Size * grow), colour);
                }
            }
            // The queued billboards must be sent while their blend mode is still set.
            Rlgl.DrawRenderBatchActive();
            Raylib.EndBlendMode();
        }
    }

    // Additive light washes out over a light floor: only the small sparks glow that way.
    private static bool IsAdditive(ParticleKind kind) => kind == ParticleKind.Sparks;

    /// <summary>
    /// Pale to the effect's colour by t = 0.35, then towards dark red. At t = 0.675 it is halfway
    /// through the second part, and an alpha of 255 comes out as 255 * 0.85 * 0.325, about 70.
    /// </summary>
    private static Color Flame(Color colour, float t)
    {
        var hot = new Vector3(255f, 240f, 170f);
        var mid = new Vector3(colour.R, colour.G, colour.B);
        var cool = new Vector3(150f, 40f, 20f);
        var c = t < 0.35f ? Vector3.Lerp(hot, mid, t / 0.35f) : Vector3.Lerp(mid, cool, (t - 0.35f) / 0.65f);
        return new Color((int)c.X, (int)c.Y, (int)c.Z, (int)(colour.A * 0.85f * (1f - t)));
    }

    /// <summary>
    /// Downward pull; the negative value for fire and smoke makes them rise.
    /// </summary>
    private static float Gravity(ParticleKind kind) => kind switch
    {
        ParticleKind.Sparks => 14f,
        ParticleKind.Confetti => 5f,
        ParticleKind.Fire or ParticleKind.Smoke => -0.5f,
        _ => 0f,
    };

    /// <summary>
    /// The share of its speed a particle loses per second, applied frame by frame.
    /// </summary>
    private static float Drag(ParticleKind kind) => kind switch
    {
        ParticleKind.Explosion => 3f,
        ParticleKind.Confetti => 1.2f,
        _ => 0.5f,
    };

    private static readonly Color[] ConfettiColours =
    [
        new(255, 82, 82, 255), new(255, 200, 40, 255), new(70, 200, 120, 255),
        new(60, 150, 255, 255), new(190, 90, 240, 255), new(255, 255, 255, 255),
    ];

    private float Next() => (float)_random.NextDouble();

    /// <summary>
    /// A point in a cube scaled to length 1; one too near the centre to have a direction becomes
    /// straight up.
    /// </summary>
    private Vector3 RandomUnit()
    {
        var v = new Vector3(Next() * 2f - 1f, Next() * 2f - 1f, Next() * 2f - 1f);
        return v.LengthSquared() > 1e-6f ? Vector3.Normalize(v) : Vector3.UnitY;
    }

    /// <summary>
    /// Width and colour are kept per point, so a change on the emitter shows only on pieces laid
    /// afterwards.
    /// </summary>
    private readonly record struct TrailPoint(Vector3 Position, double Time, bool StartsSegment, float Width, Color Colour);

    private sealed class TrailState
    {
        public readonly List<TrailPoint> Points = [];
        public bool Broken = true;
        public long SeenFrame;

        /// <summary>Points are added in time order, so the ones laid before a time are a prefix.</summary>
        public void DropOlderThan(double time)
        {
            int old = 0;
            while (old < Points.Count && Points[old].Time < time)
            {
                old++;
            }
            Points.RemoveRange(0, old);
        }
    }

    private struct Particle
    {
        public Vector3 Position;
        public Vector3 Velocity;
        public float Age;
        public float Life;
        public float Size;
        public Color Colour;
    }

    private sealed class ParticleState
    {
        public readonly List<Particle> Particles = [];
        public ParticleKind Kind;
        public float Size;
        public Color Colour;
        public Vector3 Position;
        public float Pending;
        public double BurstAt = double.NaN;
        public long SeenFrame;
    }
}
