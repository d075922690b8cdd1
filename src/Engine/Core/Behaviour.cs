using ChainDerby.Engine.Physics;
using ChainDerby.Engine.Rendering;
using ChainDerby.Engine.Routines;

namespace ChainDerby.Engine.Core;

/// <summary>
/// A component with code. All hooks are optional; a faulty hook is reported and never stops the
/// frame loop.
/// </summary>
public abstract class Behaviour : Component
{
    /// <summary>False suppresses only OnFrame and OnPhysicsStep.</summary>
    [SceneField] public bool Enabled { get; set; } = true;

    internal bool Created { get; set; }
    internal bool Started { get; set; }

    /// <summary>Frame in which the behaviour last became active; it gets frame hooks from the next one.</summary>
    internal long ActivatedFrame { get; set; } = -1;

    public Time Time => Runtime.Time;
    public InputState Input => Runtime.Input;

    /// <summary>Once, when the object first becomes active in a live scene (load, copy or activation).</summary>
    protected internal virtual void OnCreate() { }

    /// <summary>Once, before the first physics step or frame hook.</summary>
    protected internal virtual void OnStart() { }

    protected internal virtual void OnFrame() { }
    protected internal virtual void OnPhysicsStep() { }
    protected internal virtual void OnCollisionBegin(Collision collision) { }
    protected internal virtual void OnTriggerBegin(Collider other) { }
    protected internal virtual void OnDrawSelected(DebugDraw draw) { }

    /// <summary>Starts a routine hosted by this behaviour; its first step runs inside this call.</summary>
    public Routine StartRoutine(IEnumerator<Wait?> routine) => Runtime.Scene.Routines.Start(this, routine);

    /// <summary>Stops the routines this behaviour hosts, whoever started them.</summary>
    public void StopAllRoutines() => Scene?.Routines.StopAllHostedBy(this);
}
