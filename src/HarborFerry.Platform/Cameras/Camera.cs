using HarborFerry.Platform.Core;

namespace HarborFerry.Platform.Cameras;

public enum Projection { Perspective, Orthographic }

/// <summary>A view into the world. The live camera with the highest priority is drawn to the screen; one with a render target draws into it.</summary>
public class Camera : Behaviour
{
    public Projection Projection = Projection.Perspective;
    public float FieldOfView = 60f;
    /// <summary>Visible height in world units, for orthographic cameras.</summary>
    public float OrthographicSize = 200f;
    public float Near = 0.1f;
    public float Far = 2000f;
    public int Priority;
    /// <summary>Name of the render target ("minimap"), or empty for the screen.</summary>
    public string RenderTarget = "";
}
