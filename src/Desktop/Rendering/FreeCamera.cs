using System.Numerics;

namespace ChainDerby.Desktop.Rendering;

/// <summary>A view that belongs to no scene object: where it is, where it looks, and its lens.</summary>
internal readonly record struct FreeCamera(Vector3 Position, Quaternion Rotation, float FieldOfView, float Near, float Far);
