/*
 * Draws the people of the scene from a few shared meshes per shape name, posed by matrices rather
 * than by skinning. Draw finds the meshes for the renderer's shape, measures its movement since
 * the last draw, asks PoseOf what to show, then places each part through Put. What must last
 * between frames lives in one CharacterState per renderer, so Draw should run once per character
 * per frame. EndFrame belongs after the frame's draws, because it reads and then clears the Seen
 * marks they leave.
 */
using System.Numerics;
using HarborFerry.Platform.Animation;
using HarborFerry.Platform.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace HarborFerry.Raylib.Rendering;

/// <summary>
/// People made of shapes (torso, head, two-part legs, arms) posed each frame: walk cycle paced by how
/// far they moved, sitting, steering, waving when they leave. Clothes take the renderer's colour.
/// </summary>
sealed class CharacterPainter : IDisposable
{
    /// <summary>
    /// Values index the arrays from BuildParts, so their order must match the list it returns.
    /// </summary>
    enum Part { Torso, Head, Upper, Lower, Arm }
    readonly Dictionary<string, Mesh[]> _parts = new(StringComparer.Ordinal);
    readonly Dictionary<ModelRenderer, CharacterState> _state = new();
    readonly List<ModelRenderer> _stale = new();

    public CharacterPainter()
    {
        // BuildParts uploads to the GPU, so the window must be open by now. The names must match
        // those in IsCharacter.
        foreach (var kind in new[] { "woman", "man", "driver" }) _parts[kind] = BuildParts(kind);
    }

    public static bool IsCharacter(string shape) => shape is "woman" or "man" or "driver";

    public void Draw(ModelRenderer r, ref Material mat, float time, float dt, FrameStats stats)
    {
        if (!_parts.TryGetValue(r.Shape, out var parts)) return;
        // A new character starts from its present position, so its first measured speed is 0
        // instead of a leap from the origin.
        if (!_state.TryGetValue(r, out var st)) { st = new CharacterState { LastPosition = r.Transform.Position }; _state[r] = st; }
        st.Seen = true;
        var pos = r.Transform.Position;
        var moved = pos - st.LastPosition; moved.Y = 0;
        st.LastPosition = pos;
        float speed = dt > 0 ? moved.Length() / dt : 0;
        // Eases towards the measured speed, closing about 13% of the gap per frame at 60 fps; the
        // outer Min stops a long frame from overshooting. The cap of 4 keeps a teleport from
        // making the legs race.
        st.Speed += (MathF.Min(speed, 4f) - st.Speed) * MathF.Min(1f, dt * 8f);
        var pose = PoseOf(r, st.Speed);
        // The floor of 1.2 keeps the legs stepping when a controller asks for Walk on the spot. At
        // speed 2 the phase gains 8.4 radians a second, a full stride in about 0.75 s.
        if (pose == PoseKind.Walk) st.Phase += MathF.Max(st.Speed, 1.2f) * dt * 4.2f;
        float sitTarget = pose is PoseKind.Sit or PoseKind.Steer ? 1f : 0f;
        if (pose == PoseKind.Steer && r.Shape == "driver") sitTarget = 0f; // drivers stand at the helm
        st.SitBlend += (sitTarget - st.SitBlend) * MathF.Min(1f, dt * 6f);

        // Row-vector order: the leftmost matrix applies first, here and in the products below.
        var world = Matrix4x4.CreateScale(r.Size) * r.Transform.LocalToWorld;
        float s = MathF.Sin(st.Phase);
        float walk = pose == PoseKind.Walk ? 1f : 0f;
        // Hip height falls from 0.92 standing to 0.50 fully seated. While walking, the bob peaks
        // when the sine is 0, as the legs pass each other.
        float hip = 0.92f - st.SitBlend * 0.42f + walk * MathF.Abs(MathF.Cos(st.Phase)) * 0.03f;
        // Adding pos.X puts characters at different places out of step with each other.
        float breathe = MathF.Sin(time * 2.1f + pos.X) * 0.01f;
        var body = Matrix4x4.CreateTranslation(0, hip, 0) * world;

        LitShaders.SetTint(ref mat, Gfx.ToColor(r.Color));
        Put(parts[(int)Part.Torso], Matrix4x4.CreateTranslation(0, breathe, 0) * body, ref mat, stats);
        Put(parts[(int)Part.Head], Matrix4x4.CreateTranslation(0, breathe, 0) * body, ref mat, stats);
        for (int side = -1; side <= 1; side += 2)
        {
            // A negative angle swings the leg towards +Z, the way the shoes point. With s = 1,
            // side 1 gets thigh 0.55 and a straight knee, while side -1 gets -0.55 and a knee bent
            // by 0.8. Seated, -1.5 and +1.5 cancel, so the shin hangs upright.
            float thigh = -st.SitBlend * 1.5f + walk * s * side * 0.55f;
            float knee = st.SitBlend * 1.5f + walk * MathF.Max(0, -s * side) * 0.8f;
            var upper = Matrix4x4.CreateRotationX(thigh) * Matrix4x4.CreateTranslation(side * 0.1f, 0, 0) * body;
            // The knee sits 0.45 below the hip, the length of the upper mesh; multiplying by upper
            // carries the thigh's swing along.
            var lower = Matrix4x4.CreateRotationX(knee) * Matrix4x4.CreateTranslation(0, -0.45f, 0) * upper;
            Put(parts[(int)Part.Upper], upper, ref mat, stats);
            Put(parts[(int)Part.Lower], lower, ref mat, stats);
            // Opposes the leg on the same side. The lines below replace this value for poses that
            // hold or wave the arms.
            float arm = -walk * s * side * 0.5f;
            if (pose == PoseKind.Steer) arm = -1.1f + MathF.Sin(time * 1.7f + side) * 0.06f;
            if (pose == PoseKind.Leave && side > 0) arm = -2.7f + MathF.Sin(time * 9f) * 0.3f;
            if (pose == PoseKind.Sit) arm = -0.5f;
            // Splays the arm slightly outwards, swings it, then moves it to the shoulder, which
            // rises with the breathing torso.
            var armM = Matrix4x4.CreateRotationZ(side * 0.08f) * Matrix4x4.CreateRotationX(arm) * Matrix4x4.CreateTranslation(side * 0.27f, 0.56f + breathe, 0) * body;
            Put(parts[(int)Part.Arm], armM, ref mat, stats);
        }
    }

    /// <summary>
    /// Forgets destroyed characters. Culled ones keep their state, so walking in and out of view costs
    /// nothing; one not seen for a frame restarts its pace from where it is now.
    /// </summary>
    public void EndFrame()
    {
        _stale.Clear();
        foreach (var (r, st) in _state)
        {
            if (r.IsDestroyed || r.GameObject.IsDestroyed) _stale.Add(r);
            // Without this, a character coming back into view would have all its unseen travel
            // counted as one frame's movement.
            if (!st.Seen) st.LastPosition = r.Transform.Position;
            st.Seen = false;
        }
        foreach (var r in _stale) _state.Remove(r);
    }

    static PoseKind PoseOf(ModelRenderer r, float speed)
    {
        // A disabled controller counts as none, which leaves the choice to the smoothed speed.
        var anim = r.GameObject.GetComponent<AnimationController>();
        var pose = anim is { Enabled: true } ? anim.Pose : Pose.Idle;
        return pose switch
        {
            Pose.Walk => PoseKind.Walk,
            Pose.Sit => PoseKind.Sit,
            Pose.Steer => PoseKind.Steer,
            Pose.Leave => PoseKind.Leave,
            // Idle, or no controller: walk when the object is moving (walkers moved by code).
            _ => speed > 0.25f ? PoseKind.Walk : PoseKind.Idle,
        };
    }

    /// <summary>
    /// Issues one draw call per part, so a character costs eight: torso, head and three for each
    /// side.
    /// </summary>
    static void Put(Mesh mesh, in Matrix4x4 m, ref Material mat, FrameStats stats)
    {
        DrawMesh(mesh, mat, Gfx.ToRaylib(m));
        stats.DrawCalls++;
        stats.Triangles += mesh.TriangleCount;
    }

    /// <summary>
    /// Torso and head are modelled from the hip, while limbs hang down from their own joint at the
    /// origin, so a plain rotation turns them about that joint.
    /// </summary>
    static Mesh[] BuildParts(string kind)
    {
        var skin = new Color(232, 190, 160, 0);
        var trousers = kind == "woman" ? new Color(50, 50, 70, 0) : new Color(45, 55, 80, 0);
        var shoes = new Color(35, 30, 30, 0);
        var hair = kind == "woman" ? new Color(110, 60, 30, 0) : new Color(50, 40, 30, 0);
        var t = ShapeMeshes.Tint;
        var b = new MeshBuilder();
        // Build empties the shared builder for the next part. Taking element 0 requires each part
        // to add some geometry and to fit in a single chunk.
        Mesh One(Action<MeshBuilder> build) { build(b); return b.Build()[0]; }
        var torso = One(x =>
        {
            if (kind == "woman") x.Cylinder(new Vector3(0, -0.25f, 0), 0.26f, 0.17f, 0.45f, 8, t);
            x.Box(new Vector3(-0.2f, 0, -0.12f), new Vector3(0.2f, 0.6f, 0.12f), t);
            if (kind == "driver") x.Box(new Vector3(-0.205f, 0.35f, 0.1f), new Vector3(0.205f, 0.42f, 0.125f), new Color(240, 240, 240, 0));
        });
        var head = One(x =>
        {
            x.Box(new Vector3(-0.05f, 0.6f, -0.05f), new Vector3(0.05f, 0.68f, 0.05f), skin);
            x.Sphere(new Vector3(0, 0.8f, 0), new Vector3(0.12f, 0.14f, 0.13f), 5, 8, skin);
            if (kind == "driver")
            {
                x.Cylinder(new Vector3(0, 0.88f, 0), 0.14f, 0.15f, 0.1f, 10, new Color(250, 250, 250, 0));
                x.Box(new Vector3(-0.1f, 0.88f, 0.05f), new Vector3(0.1f, 0.9f, 0.2f), new Color(20, 25, 45, 0));
            }
            else x.Sphere(new Vector3(0, 0.84f, -0.02f), new Vector3(0.13f, 0.12f, 0.13f), 4, 8, hair);
            if (kind == "woman") x.Box(new Vector3(-0.12f, 0.55f, -0.14f), new Vector3(0.12f, 0.84f, -0.05f), hair);
        });
        var upper = One(x => x.Box(new Vector3(-0.08f, -0.45f, -0.09f), new Vector3(0.08f, 0f, 0.09f), trousers));
        var lower = One(x =>
        {
            x.Box(new Vector3(-0.07f, -0.45f, -0.08f), new Vector3(0.07f, 0f, 0.08f), kind == "woman" ? skin : trousers);
            x.Box(new Vector3(-0.075f, -0.5f, -0.09f), new Vector3(0.075f, -0.43f, 0.17f), shoes);
        });
        var arm = One(x =>
        {
            x.Box(new Vector3(-0.055f, -0.34f, -0.055f), new Vector3(0.055f, 0.02f, 0.055f), t);
            x.Box(new Vector3(-0.045f, -0.58f, -0.045f), new Vector3(0.045f, -0.34f, 0.045f), skin);
        });
        return [torso, head, upper, lower, arm];
    }

    public void Dispose()
    {
        // Clearing the table afterwards makes a second Dispose harmless and lets a later Draw
        // return early.
        foreach (var parts in _parts.Values) foreach (var m in parts) UnloadMesh(m);
        _parts.Clear();
    }
}
