using System.Numerics;

namespace Pinvale.Engine;

/// <summary>
/// Static merging: the meshes of <see cref="SceneObject.IsStatic"/> objects that look alike are drawn as a few merged
/// meshes instead of one draw each (a software rasteriser pays for every draw on the main thread).
/// <para>
/// When: a scene load asks for it, and it happens when a camera's view is culled
/// (<see cref="Runtime.VisibleRenderers(Camera, List{RenderItem})"/>) in the scene's second drawn frame: whatever its
/// first frame shows or hides (which club, which level) is settled by then, and the first frame reaches the screen
/// without waiting for the merge. From then on the candidates are gathered, sorted into groups and the groups made
/// a little each frame (<see cref="MergeMsPerFrame"/>). Headless runs draw nothing and merge nothing.
/// </para>
/// <para>
/// What goes together: live renderers of static objects whose every material is opaque (not transparent or additive,
/// which are sorted per object), on one layer (culling masks select by it), in one cell of a grid across the floor
/// (<see cref="CellSize"/> for turned shapes, <see cref="WideCellSize"/> for the rest: a camera still leaves out what
/// it does not see), with materials that look alike (<see cref="Material.LooksLike"/>: one material, or equal copies
/// of it), and, unless the look is unlit, lit alike: ranked as the host ranks lights for a draw
/// (<see cref="Light.RelevanceTo"/>), the lights lit per pixel (<see cref="PixelLights"/>) must be the same for each
/// mesh and for the group's bounds, and the ones lit per vertex the same too, or, where the host caps those
/// (<see cref="VertexLights"/>), the group's must hold every one that reaches a member; so every piece gets the light
/// it got alone. A group that would get others is split until it does not; a mesh left alone is drawn as before.
/// Fixed objects (<see cref="SceneObject.IsFixed"/>) go into <see cref="ColourGroup"/>s by the same rules, their
/// looks compared besides their tints; additive looks may go there too (added light needs no order). Turned shapes (those with
/// <see cref="Mesh.LowDetail"/>) keep their coarser versions: the host steps down once a mesh's bounds are a quarter
/// as big on the screen, so a group of them starts as many steps coarser as its bounds are quarters bigger than one
/// shape's (a rack of pins one step, a few balls side by side none), and its own coarser versions take the next steps.
/// </para>
/// <para>
/// The originals stop drawing but keep their transforms, colliders and behaviours. Each frame the groups are checked:
/// a member that moved, changed its mesh or its look, or was switched off while the rest of its group was not, ends
/// its group (its members draw one by one again, at once) and is named in an error entry, since its object should not
/// have been marked. A group whose members are all switched off together (a part of the hall hidden) is simply not drawn.
/// </para>
/// </summary>
public sealed class StaticBatches
{
    const int MaxVertices = ushort.MaxValue;
    readonly Runtime runtime;
    readonly List<StaticBatch> batches = new();
    readonly List<ColourGroup> colourGroups = new();
    bool pending;
    long checkedFrame = -1;

    internal StaticBatches(Runtime runtime) => this.runtime = runtime;

    /// <summary>Whether scenes merge their static meshes (on by default; off to compare the picture with and without).</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Whether the merging also makes colour groups of <see cref="SceneObject.IsFixed"/> objects (on by default).</summary>
    public bool GroupFixed { get; set; } = true;

    /// <summary>The side, in world units, of the square cells across x and z that a group never spans.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The value is not above zero.</exception>
    public float CellSize
    {
        get => cellSize;
        set { ArgumentOutOfRangeException.ThrowIfNegativeOrZero(value, nameof(CellSize)); cellSize = value; }
    }

    float cellSize = 24f;

    /// <summary>
    /// The side of the cells for meshes without coarser versions (boxes, planes, tubes): their few vertices cost next
    /// to nothing drawn outside the view, so their groups may reach further than turned shapes', whose detail steps
    /// follow the group's size (see <see cref="CellSize"/>).
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">The value is not above zero.</exception>
    public float WideCellSize
    {
        get => wideCellSize;
        set { ArgumentOutOfRangeException.ThrowIfNegativeOrZero(value, nameof(WideCellSize)); wideCellSize = value; }
    }

    float wideCellSize = 72f;

    /// <summary>The merged groups drawing now (for the render benchmark and tests).</summary>
    public IReadOnlyList<StaticBatch> Groups => batches;

    /// <summary>How many renderers the groups drawing now stand in for.</summary>
    public int MergedRenderers => batches.Sum(b => b.Members.Count);

    /// <summary>The groups of <see cref="SceneObject.IsFixed"/> objects drawing now (for the render benchmark and tests).</summary>
    public IReadOnlyList<ColourGroup> ColourGroups => colourGroups;

    // A scene was built: the groups of the scene before go, and the new one is merged once it has been drawn.
    internal void SceneLoaded()
    {
        foreach (var b in batches) b.Release();
        batches.Clear();
        foreach (var g in colourGroups) g.Release();
        colourGroups.Clear();
        planned.Clear();
        sorting.Clear();
        toGather.Clear();
        gathered = 0;
        pending = Enabled;
        firstDrawnFrame = -1;
    }

    long firstDrawnFrame = -1;

    // From every culling: merge if a load asked for it and the scene's first frame is drawn; once a frame, check every group.
    internal void Prepare()
    {
        long frame = runtime.Time.FrameCount;
        if (pending)
        {
            // The first frame draws piece by piece: the player sees the scene without waiting for the merge.
            if (firstDrawnFrame < 0) firstDrawnFrame = frame;
            else if (frame != firstDrawnFrame)
            {
                pending = false;
                Plan();
            }
        }
        if (frame == checkedFrame) return;
        checkedFrame = frame;
        if (Merging) Build(MergeMsPerFrame);
        CheckAndBake();
    }

    // Ends every group a member of which changed, then writes the colour groups' changed members into their vertices.
    void CheckAndBake()
    {
        CheckAll(batches);
        CheckAll(colourGroups);
        foreach (var g in colourGroups) g.Bake();
    }

    void CheckAll<T>(List<T> groups) where T : MeshGroup
    {
        for (int i = groups.Count - 1; i >= 0; i--)
        {
            var b = groups[i];
            if (b.Check() is not { } problem) continue;
            runtime.Log.Error($"{b.MemberKind} '{problem.Object.Transform.Path}' {problem.What} after it was merged: its group of {b.Members.Count} ({b.Material.Name}) is drawn piece by piece from now on. {b.Advice}");
            b.Release();
            groups.RemoveAt(i);
        }
    }

    /// <summary>Merges the static meshes of the scene as it stands now, all at once (a scene load asks for this by itself).</summary>
    public void MergeNow()
    {
        SceneLoaded();
        pending = false;
        Plan();
        if (Merging) Build(double.PositiveInfinity);
        CheckAndBake();
    }

    /// <summary>
    /// How long, in milliseconds, a frame may spend merging after a scene load: the renderers are gathered a slice at
    /// a time, then sorted by their lights and made into groups a few a frame (at least one step a frame), each group
    /// drawing in its members' place from the frame it is made in, so no single frame pays for them all (nor for
    /// sending them all to the host).
    /// </summary>
    public double MergeMsPerFrame { get; set; } = 2.0;

    // A group worked out and still to be made.
    readonly record struct Planned(List<(MeshRenderer Renderer, Matrix4x4 World)> Of, Bounds Bounds, int Layer, bool Turned, bool Tinted, Material Look);

    readonly Queue<Planned> planned = new();

    // Candidates gathered under one key, still to be sorted into groups by their lights.
    readonly Queue<(GroupKey Key, List<Candidate> Members, Material Look)> sorting = new();
    readonly List<Light> planLights = new();
    // The scene's renderers as they were when the merge began, gathered a slice a frame.
    readonly List<MeshRenderer> toGather = new();
    int gathered;
    readonly List<Material> looks = new(), tints = new();
    readonly Dictionary<GroupKey, List<Candidate>> gathering = new();
    double mergeMs, longestMs;
    int mergeFrames;

    bool Merging => gathered < toGather.Count || sorting.Count > 0 || planned.Count > 0;

    // Gathers, sorts and makes until the budget is spent (at least one step); says so once the last group is made.
    void Build(double budgetMs)
    {
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        mergeFrames++;
        do
        {
            if (gathered < toGather.Count)
            {
                for (int end = Math.Min(toGather.Count, gathered + GatherSlice); gathered < end; gathered++) Gather(toGather[gathered]);
                if (gathered == toGather.Count) SortGathered();
                continue;
            }
            if (planned.Count == 0)
            {
                var (key, members, look) = sorting.Dequeue();
                if (VertexLights is null || Unlit(look)) Place(members, key, look, planLights);
                else Cluster(members, key, look, planLights);
                continue;
            }
            var p = planned.Dequeue();
            // A member gone or switched off since it was planned is left to draw by itself.
            p.Of.RemoveAll(m => m.Renderer.IsDestroyed || !m.Renderer.IsLive || m.Renderer.MergedInto is not null);
            if (p.Of.Count < 2) continue;
            if (p.Tinted) colourGroups.Add(ColourGroup.Make(p.Of, p.Bounds, p.Layer, p.Look));
            else batches.Add(StaticBatch.Make(p.Of, p.Bounds, p.Layer, p.Turned, p.Look));
        }
        while (Merging && System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds < budgetMs);
        double ms = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        mergeMs += ms;
        longestMs = Math.Max(longestMs, ms);
        if (!Merging && (batches.Count > 0 || colourGroups.Count > 0))
            runtime.Log.Info($"Static objects merged: {MergedRenderers} meshes draw as {batches.Count}, fixed ones {colourGroups.Sum(g => g.Members.Count)} as {colourGroups.Count} ({mergeMs:F0} ms over {mergeFrames} frames, at most {longestMs:F1} in one).");
    }

    // Renderers gathered between two looks at the clock.
    const int GatherSlice = 32;

    readonly record struct Candidate(MeshRenderer Renderer, Bounds Bounds, Matrix4x4 World, LightSets Lights);

    // Which of the scene's point and spot lights (bits by their place in the list) a draw gets per pixel and per vertex.
    // Reached: every one whose range reaches the bounds, lit or left out past the host's cap.
    readonly record struct LightSets(ulong PerPixel, ulong PerVertex, ulong Reached);

    // Tinted: a colour group of fixed objects, whose looks need to agree only besides their tints.
    readonly record struct GroupKey(int Layer, int CellX, int CellZ, int Look, bool Turned, bool Tinted, LightSets Lights);

    // The light sets are bit masks: past this many point and spot lights, lit looks are not merged.
    const int MaxLights = 64;

    // Takes the scene's lights and renderers as they are now; Build gathers them by what they must share, sorts them
    // into groups by their lights and makes those.
    void Plan()
    {
        mergeFrames = 0;
        mergeMs = longestMs = 0;
        planLights.Clear();
        foreach (var l in runtime.LiveComponents<Light>()) if (l.Type != LightType.Directional) planLights.Add(l);
        toGather.Clear();
        foreach (var r in runtime.LiveComponents<MeshRenderer>()) toGather.Add(r);
        gathered = 0;
        looks.Clear();
        tints.Clear();
        gathering.Clear();
    }

    void Gather(MeshRenderer r)
    {
        if (!r.IsLive || r.MergedInto is not null || r.Mesh is not { } mesh) return;
        // Fixed objects keep their own mesh: a colour group has no coarser versions to step down to.
        bool tinted = !r.SceneObject.IsStatic;
        if (tinted && (!GroupFixed || !r.SceneObject.IsFixed || mesh.HasLowDetail)) return;
        if (!Mergeable(r, tinted)) return;
        var kinds = tinted ? tints : looks;
        int look = LookOf(r.SharedMaterials[0], kinds, tinted);
        bool unlit = Unlit(kinds[look]);
        if (!unlit && planLights.Count > MaxLights) return;
        var world = r.Transform.LocalToWorld;
        var bounds = mesh.Bounds.Transformed(world);
        int layer = r.SceneObject.Layer;
        bool turned = mesh.HasLowDetail;
        float cell = turned ? cellSize : wideCellSize;
        var own = LightsOf(bounds, layer, unlit, planLights);
        // Where the host caps the lamps per vertex, members need only share their per-pixel ones (see Place).
        var keyLights = VertexLights is null ? own : own with { PerVertex = 0, Reached = 0 };
        var key = new GroupKey(layer, (int)MathF.Floor(bounds.Center.X / cell), (int)MathF.Floor(bounds.Center.Z / cell), look,
            turned, tinted, keyLights);
        if (!gathering.TryGetValue(key, out var list)) gathering[key] = list = new List<Candidate>();
        list.Add(new Candidate(r, bounds, world, own));
    }

    void SortGathered()
    {
        foreach (var (key, members) in gathering)
            if (members.Count > 1) sorting.Enqueue((key, members, (key.Tinted ? tints : looks)[key.Look]));
        gathering.Clear();
        toGather.Clear();
        gathered = 0;
    }

    // One material, or as many as its mesh has parts, all alike (besides their tints, for a colour group) and opaque,
    // or, in a colour group, additive (adding light comes out the same in any order, so those need no sorting among
    // themselves); the mesh in order.
    static bool Mergeable(MeshRenderer r, bool tinted)
    {
        var mats = r.SharedMaterials;
        if (mats.Length == 0 || r.Mesh!.Validate() is not null) return false;
        for (int p = 0; p < r.Mesh.SubMeshes.Count; p++)
        {
            var m = mats[Math.Min(p, mats.Length - 1)];
            if (m is null || m.Shader == ShaderKind.Transparent || (m.Shader == ShaderKind.Additive && !tinted) || !Alike(m, mats[0], tinted)) return false;
        }
        return true;
    }

    // Looks the host draws without lamps.
    static bool Unlit(Material m) => m.Shader is ShaderKind.Unlit or ShaderKind.Additive;

    static bool Alike(Material a, Material b, bool tinted) => tinted ? a.LooksLikeBesidesTint(b) : a.LooksLike(b);

    static int LookOf(Material m, List<Material> looks, bool tinted)
    {
        for (int i = 0; i < looks.Count; i++) if (Alike(looks[i], m, tinted)) return i;
        looks.Add(m);
        return looks.Count - 1;
    }

    /// <summary>
    /// How many of the most relevant lights the host lights per pixel (the rest of those that reach a draw, per
    /// vertex), never more than the render settings' <see cref="RenderSettings.PixelLightCount"/>. A host that lights
    /// fewer per pixel than the settings ask says so here, so groups need to agree only on what it draws.
    /// </summary>
    public int? PixelLights { get; set; }

    /// <summary>
    /// How many more of the most relevant lights the host lights per vertex (null: not said). Once it is known, a group
    /// needs only the same lamps per pixel as each member and, among the lamps that reach a member, the ones the member
    /// got per vertex alone: a lamp that does not reach a member adds nothing to it, since no light reaches past its
    /// range. Otherwise members must be lit by exactly the same lamps.
    /// </summary>
    public int? VertexLights { get; set; }

    readonly List<(float Score, int Index)> ranked = new();

    // What decides how a draw at these bounds is lit: which lights reach it, and which of them are lit per pixel.
    LightSets LightsOf(Bounds bounds, int layer, bool unlit, List<Light> lights)
    {
        if (unlit) return default;
        int bit = 1 << layer;
        ranked.Clear();
        for (int i = 0; i < lights.Count; i++)
        {
            if ((lights[i].CullingMask & bit) == 0) continue;
            float score = lights[i].RelevanceTo(bounds);
            if (score >= 0f) ranked.Add((score, i));
        }
        ranked.Sort(static (a, b) => a.Score != b.Score ? b.Score.CompareTo(a.Score) : a.Index.CompareTo(b.Index));
        int perPixel = Math.Min(ranked.Count, Math.Min(Math.Max(0, PixelLights ?? int.MaxValue), runtime.Render.PixelLightCount));
        int lit = VertexLights is { } cap ? Math.Min(ranked.Count, perPixel + Math.Max(0, cap)) : ranked.Count;
        ulong pixel = 0, vertex = 0, reached = 0;
        for (int i = 0; i < ranked.Count; i++)
        {
            ulong light = 1UL << ranked[i].Index;
            reached |= light;
            if (i < perPixel) pixel |= light;
            else if (i < lit) vertex |= light;
        }
        return new LightSets(pixel, vertex, reached);
    }

    // Each member gets from the group's lamps exactly the ones it got alone: the same per pixel, and among those
    // that reach it, the same per vertex (the group's others add nothing to it).
    bool LitAlike(LightSets group, GroupKey key, List<Candidate> members)
    {
        if (VertexLights is null) return group == key.Lights;
        if (group.PerPixel != key.Lights.PerPixel) return false;
        ulong lit = group.PerPixel | group.PerVertex;
        foreach (var c in members)
            if ((c.Lights.Reached & lit) != (c.Lights.PerPixel | c.Lights.PerVertex)) return false;
        return true;
    }

    // Members that share their per-pixel lamps may still need different ones per vertex: each joins the first
    // cluster that would light it and the cluster's members as they were lit alone, or starts one of its own.
    void Cluster(List<Candidate> members, GroupKey key, Material look, List<Light> lights)
    {
        members.Sort(static (a, b) => a.Bounds.Center.X != b.Bounds.Center.X ? a.Bounds.Center.X.CompareTo(b.Bounds.Center.X) : a.Bounds.Center.Z.CompareTo(b.Bounds.Center.Z));
        var clusters = new List<(List<Candidate> Members, Bounds Bounds)>();
        foreach (var c in members)
        {
            int joined = -1;
            for (int k = 0; k < clusters.Count && joined < 0; k++)
            {
                var bounds = clusters[k].Bounds.Encapsulate(c.Bounds);
                var group = LightsOf(bounds, key.Layer, false, lights);
                ulong lit = group.PerPixel | group.PerVertex;
                if ((c.Lights.Reached & lit) == (c.Lights.PerPixel | c.Lights.PerVertex) && LitAlike(group, key, clusters[k].Members))
                {
                    clusters[k].Members.Add(c);
                    clusters[k] = (clusters[k].Members, bounds);
                    joined = k;
                }
            }
            if (joined < 0) clusters.Add(([c], c.Bounds));
        }
        foreach (var (cluster, _) in clusters) Place(cluster, key, look, lights);
    }

    // Makes a group of the members if their lights rank alike over the group's bounds and it fits one mesh; else halves it.
    void Place(List<Candidate> members, GroupKey key, Material look, List<Light> lights)
    {
        if (members.Count < 2) return;
        var bounds = members[0].Bounds;
        int vertices = 0;
        foreach (var c in members)
        {
            bounds = bounds.Encapsulate(c.Bounds);
            vertices += c.Renderer.Mesh!.Vertices.Length;
        }
        if (vertices <= MaxVertices && LitAlike(LightsOf(bounds, key.Layer, Unlit(look), lights), key, members))
        {
            var of = new List<(MeshRenderer, Matrix4x4)>(members.Count);
            foreach (var c in members) of.Add((c.Renderer, c.World));
            planned.Enqueue(new Planned(of, bounds, key.Layer, key.Turned, key.Tinted, look));
            return;
        }
        // Split where the members lie furthest apart (long pieces side by side, such as gutters, are split across,
        // not along their length), at the middle member.
        var lo = members[0].Bounds.Center;
        var hi = lo;
        foreach (var c in members)
        {
            lo = Vector3.Min(lo, c.Bounds.Center);
            hi = Vector3.Max(hi, c.Bounds.Center);
        }
        var size = hi - lo;
        int axis = size.X >= size.Y && size.X >= size.Z ? 0 : size.Y >= size.Z ? 1 : 2;
        members.Sort((a, b) => a.Bounds.Center[axis].CompareTo(b.Bounds.Center[axis]));
        int half = members.Count / 2;
        Place(members.GetRange(0, half), key, look, lights);
        Place(members.GetRange(half, members.Count - half), key, look, lights);
    }
}

/// <summary>One merged group of static objects: the mesh drawn in their place, with a copy of their shared look.</summary>
public sealed class StaticBatch : MeshGroup
{
    StaticBatch(List<(MeshRenderer Renderer, Matrix4x4 World)> of, MeshRenderer renderer, Bounds bounds) : base(of, renderer, bounds) { }

    internal override string MemberKind => "Static object";
    internal override string Advice => "Leave it unmarked if it is meant to change.";
    private protected override bool SwitchesMembersOffAlone => false;
    private protected override bool Shows(Material look) => look.LooksLike(Material);

    internal static StaticBatch Make(List<(MeshRenderer Renderer, Matrix4x4 World)> of, Bounds bounds, int layer, bool turned, Material look)
    {
        static Mesh Drawn(Mesh m, int steps)
        {
            for (int i = 0; i < steps && m.LowDetail is { } low; i++) m = low;
            return m;
        }
        string name = $"Static batch: {look.Name} x{of.Count}";
        float piece = 0f;
        Mesh? pieceShape = null;
        if (turned)
            foreach (var (member, _) in of)
                if (member.WorldBounds.Extents.Length() is var r && r > piece) (piece, pieceShape) = (r, member.Mesh);
        Mesh Build(int steps, bool mid = false)
        {
            var pieces = new List<MeshPiece>(of.Count);
            bool coarser = false, between = true;
            foreach (var (member, world) in of)
            {
                var mesh = Drawn(member.Mesh!, steps);
                if (mid) mesh = mesh.MidDetail!;
                else between &= mesh.HasMidDetail;
                for (int p = 0; p < mesh.SubMeshes.Count; p++) pieces.Add(new MeshPiece(mesh, p, world));
                coarser |= mesh.HasLowDetail;
            }
            var merged = Mesh.Merge(name, pieces);
            if (pieceShape is not null) merged.MarkPieces(piece, steps, pieceShape);
            if (mid) return merged;
            if (coarser) merged.SetLowDetail(() => Build(steps + 1));
            // Every piece has a two-thirds turn at this step: the group has one too, made of them.
            if (between && pieceShape is not null) merged.SetMidDetail(() => Build(steps, mid: true));
            return merged;
        }
        // The host steps a mesh down each time its bounds shrink to a quarter on the screen; a group of turned shapes
        // is bigger than one of them, so it starts as many steps down as it is quarters bigger, and steps on from there.
        int start = 0;
        if (turned) start = Math.Max(0, (int)MathF.Round(MathF.Log(bounds.Extents.Length() / MathF.Max(piece, 1e-3f), 4f)));
        var batch = new StaticBatch(of, Holder(name, layer, Build(start), new Material(look) { Name = look.Name }), bounds);
        batch.Start();
        return batch;
    }
}
