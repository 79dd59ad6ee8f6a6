using System.Numerics;
using HarborFerry.Platform.Core;

namespace HarborFerry.Platform.Rendering;

/// <summary>
/// Draws its object as one of the backend's procedural shapes. Characters ("woman", "man", "driver") are
/// animated from an <c>AnimationController</c> on the same object.
/// </summary>
public class ModelRenderer : Behaviour
{
    /// <summary>The shape names the backend knows; anything else is drawn as a box.</summary>
    public static readonly string[] Shapes =
    [
        "box", "sphere", "cylinder", "boat", "woman", "man", "driver", "arrow", "buoy", "bollard",
        "tree", "seat", "gangway", "ring", "berth", "marker", "lamp",
    ];

    /// <summary>Shape name, one of <see cref="Shapes"/>.</summary>
    public string Shape = "box";

    /// <summary>Main colour (the hull of a boat, the clothes of a character).</summary>
    public Rgba Color = new(0.8f, 0.8f, 0.8f);

    /// <summary>Size in metres along x, y, z, applied before the object's own scale.</summary>
    public Vector3 Size = Vector3.One;

    /// <summary>Casts a soft round shadow on the water or ground under it.</summary>
    public bool CastShadow = true;
}
