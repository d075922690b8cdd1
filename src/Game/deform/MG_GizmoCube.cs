using System.Numerics;

namespace ChainDerby.Game.deform;

/// <summary>A debug cube drawn while a deformer is selected.</summary>
public sealed class MG_GizmoCube
{
    public Vector3 m_pos;
    public Vector3 m_size;
    public MG_GizmoType m_gizType;

    public MG_GizmoCube(Vector3 _pos, Vector3 _size, MG_GizmoType _type)
    {
        m_pos = _pos;
        m_size = _size;
        m_gizType = _type;
    }
}
