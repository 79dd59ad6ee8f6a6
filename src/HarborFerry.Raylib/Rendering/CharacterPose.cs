using System.Numerics;

namespace HarborFerry.Raylib.Rendering;

/// <summary>What a character is doing, as far as drawing goes.</summary>
enum PoseKind { Idle, Walk, Sit, Steer, Leave }

/// <summary>Per-character animation state kept by the renderer between frames.</summary>
sealed class CharacterState
{
    public Vector3 LastPosition;
    public float Phase;
    public float Speed;
    public float SitBlend;
    public bool Seen;
}
