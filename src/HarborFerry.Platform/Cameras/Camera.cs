using System.Numerics;
using HarborFerry.Platform.Core;

namespace HarborFerry.Platform.Cameras;

public enum Projection { Perspective, Orthographic }

/// <summary>
/// A view into the world, looking along its object's forward (+Z) axis. Among live cameras drawing to the same
/// place (the screen, or one render target), the one with the highest priority is active; on a tie the first
/// one created wins.
/// </summary>
public class Camera : Behaviour
{
    public Projection Projection = Projection.Perspective;
    /// <summary>Vertical field of view in degrees, for perspective cameras.</summary>
    public float FieldOfView = 60f;
    /// <summary>Visible height in world units, for orthographic cameras.</summary>
    public float OrthographicSize = 200f;
    public float Near = 0.1f;
    public float Far = 2000f;
    public int Priority;
    /// <summary>Name of the render target ("minimap"), or empty for the screen.</summary>
    public string RenderTarget = "";

    /// <summary>Live, and the highest-priority live camera drawing where this one draws.</summary>
    public bool IsActive => IsLive && ReferenceEquals(Find(Engine, RenderTarget), this);

    /// <summary>The active camera drawing to the screen, or null.</summary>
    public static Camera? Main(Engine engine) => Find(engine, "");

    /// <summary>The active camera for a render target ("" for the screen), or null. Allocation-free.</summary>
    public static Camera? Find(Engine engine, string renderTarget)
    {
        Camera? best = null;
        var all = engine.Objects.All;
        for (int i = 0; i < all.Count; i++)
        {
            var go = all[i];
            if (go.IsDestroyed || !go.ActiveInHierarchy) continue;
            var comps = go.Components;
            for (int c = 0; c < comps.Count; c++)
                if (comps[c] is Camera cam && cam.IsLive && string.Equals(cam.RenderTarget, renderTarget, StringComparison.Ordinal)
                    && (best == null || cam.Priority > best.Priority)) best = cam;
        }
        return best;
    }

    /// <summary>World-to-view matrix (right-handed, looking down the view's -Z; System.Numerics row vectors).</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var t = Transform;
            var eye = t.Position;
            return Matrix4x4.CreateLookAt(eye, eye + t.Forward, t.Up);
        }
    }

    /// <summary>View-to-clip matrix for a viewport of this width/height ratio.</summary>
    public Matrix4x4 ProjectionMatrix(float aspect)
    {
        if (!(aspect > 0) || !float.IsFinite(aspect)) aspect = 16f / 9f;
        float near = MathF.Max(1e-3f, Near), far = MathF.Max(near + 1e-2f, Far);
        if (Projection == Projection.Orthographic)
            return Matrix4x4.CreateOrthographic(OrthographicSize * aspect, OrthographicSize, near, far);
        float fov = Math.Clamp(FieldOfView, 1f, 179f) * MathF.PI / 180f;
        return Matrix4x4.CreatePerspectiveFieldOfView(fov, aspect, near, far);
    }

    /// <summary>Where a world point lands in a viewport of <paramref name="size"/> pixels (y down); z is the view depth,
    /// negative behind the camera.</summary>
    public Vector3 WorldToScreen(Vector3 world, Vector2 size)
    {
        var view = Vector3.Transform(world, ViewMatrix);
        var clip = Vector4.Transform(new Vector4(view, 1), ProjectionMatrix(size.X / MathF.Max(1, size.Y)));
        float w = MathF.Abs(clip.W) < 1e-6f ? 1e-6f : clip.W;
        return new Vector3((clip.X / w * 0.5f + 0.5f) * size.X, (0.5f - clip.Y / w * 0.5f) * size.Y, -view.Z);
    }

    /// <summary>The ray from the camera through a viewport pixel (y down): origin and unit direction.</summary>
    public (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 pixel, Vector2 size)
    {
        var proj = ProjectionMatrix(size.X / MathF.Max(1, size.Y));
        Matrix4x4.Invert(ViewMatrix * proj, out var inv);
        float x = pixel.X / MathF.Max(1, size.X) * 2 - 1, y = 1 - pixel.Y / MathF.Max(1, size.Y) * 2;
        var near = Vector4.Transform(new Vector4(x, y, 0, 1), inv);
        var far = Vector4.Transform(new Vector4(x, y, 1, 1), inv);
        var a = new Vector3(near.X, near.Y, near.Z) / near.W;
        var b = new Vector3(far.X, far.Y, far.Z) / far.W;
        return (a, Vector3.Normalize(b - a));
    }
}
