namespace Tavra;

/// <summary>
/// Turns the live cameras and renderers into a <see cref="RenderFrame"/>: cameras drawing into render
/// textures first, then the screen's, each group by depth then tree order; in each pass the draws of the
/// layers the camera sees, sorted by render queue, sorting order, depth, distance (transparent draws that
/// ask for it, farthest first), tree order and submission; then merged: neighbours with the same material
/// state, texture and clip go into one draw call, their vertices moved into world space in the frame's
/// buffers. Meshes above <see cref="MergeVertexLimit"/> vertices, and skinned draws, are drawn from their own buffers. Every list
/// is kept from frame to frame, so a steady frame allocates nothing.
/// </summary>
public sealed class RenderComposer
{
    /// <summary>Meshes with more vertices than this are not merged but drawn alone with their matrix.</summary>
    public const int MergeVertexLimit = 1024;

    private const int MaxBatchVertices = ushort.MaxValue;

    private readonly RenderFrame frame = new();
    private readonly DrawSubmitter submitter = new();
    private readonly List<Camera> cameras = [];
    // Each pass keeps its order from the frame before: draws come in the same sequence frame after frame, so
    // last frame's order is nearly always still sorted and an insertion sort confirms it in one sweep.
    private int[][] orders = [];
    private int[] orderCounts = [];
    private readonly ClipCache clips = new();

    public RenderFrame Frame => frame;

    /// <summary>Composes the frame for the current screen size and returns it (the same object every time).
    /// Renderers watched by a visibility listener are told of changes once the frame is composed.</summary>
    public RenderFrame Compose()
    {
        SortCameras();
        ComposeCameras();
        Visibility.Update(cameras);
        cameras.Clear();
        Visibility.Deliver();
        return frame;
    }

    /// <summary>Composes a frame of that one camera alone (enabled or not), image passes included.</summary>
    public RenderFrame ComposeOnly(Camera camera)
    {
        ArgumentNullException.ThrowIfNull(camera);
        cameras.Clear();
        cameras.Add(camera);
        ComposeCameras();
        cameras.Clear();
        return frame;
    }

    /// <summary>A frame of one full-screen blit alone (an image pass asked for outside a compose).</summary>
    internal RenderFrame ComposeBlit(Texture source, RenderTexture? destination, Material material, int pass)
    {
        frame.Clear();
        frame.ScreenWidth = Application.ScreenWidth;
        frame.ScreenHeight = Application.ScreenHeight;
        SceneLight.Capture(frame);
        blitViewport = new PixelRect(0, 0, Application.ScreenWidth, Application.ScreenHeight);
        blitCamera = null;
        AddBlitPass(source, destination, material, pass);
        return frame;
    }

    private void ComposeCameras()
    {
        frame.Clear();
        frame.ScreenWidth = Application.ScreenWidth;
        frame.ScreenHeight = Application.ScreenHeight;
        SceneLight.Capture(frame);
        BucketByLayer();
        var before = composing;
        composing = this;
        try
        {
            foreach (var camera in cameras)
            {
                RenderTexture? picture = null;
                if (CollectEffects(camera) > 0)
                {
                    var px = PixelRect.Round(camera.PixelRect);
                    picture = RenderTexture.GetTemporary(Math.Max(1, px.Width), Math.Max(1, px.Height), RenderTextureFormat.Rgba8, depth: true);
                }
                submitter.Begin(camera);
                SceneSky.Submit(submitter);
                int mask = camera.CullingMask;
                for (int layer = 0; layer < 32; layer++)
                {
                    if ((mask & (1 << layer)) == 0) continue;
                    var list = byLayer[layer];
                    for (int i = 0; i < list.Count; i++)
                    {
                        try
                        {
                            list[i].Submit(submitter);
                        }
                        catch (Exception e)
                        {
                            EngineLog.Exception(e);
                        }
                    }
                }
                AddPass(camera, picture);
                if (picture is not null) RunEffects(camera, picture);
            }
        }
        finally
        {
            composing = before;
        }
        submitter.EndFrame();
    }

    /// <summary>Composes and hands the frame to the current backend (nothing without one).</summary>
    public void Render()
    {
        var backend = RenderBackends.Current;
        if (backend is null) return;
        backend.Render(Compose());
    }

    // The renderers by layer, so each camera walks only the layers it draws; filed again only when
    // renderers come or go or change layer, and then put in sorting and tree order, so that draws are
    // submitted nearly in the order they are drawn and the frame's lists are walked front to back.
    private readonly List<Renderer>[] byLayer = Enumerable.Range(0, 32).Select(_ => new List<Renderer>()).ToArray();
    private int filedLiveVersion = -1, filedPlacesVersion = -1;

    private void BucketByLayer()
    {
        if (filedLiveVersion == LiveComponents<Renderer>.Version && filedPlacesVersion == Renderer.PlacesVersion) return;
        filedLiveVersion = LiveComponents<Renderer>.Version;
        filedPlacesVersion = Renderer.PlacesVersion;
        foreach (var list in byLayer) list.Clear();
        var renderers = LiveComponents<Renderer>.List;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            byLayer[r.LayerCache].Add(r);
        }
        foreach (var list in byLayer)
            if (list.Count > 1) list.Sort(BySortingThenTree);
    }

    private static readonly Comparison<Renderer> BySortingThenTree = (a, b) =>
    {
        int c = a.SortingOrder.CompareTo(b.SortingOrder);
        return c != 0 ? c : a.TransformCache.TreeOrder.CompareTo(b.TransformCache.TreeOrder);
    };

    private void SortCameras()
    {
        cameras.Clear();
        var live = LiveComponents<Camera>.List;
        for (int i = 0; i < live.Count; i++) cameras.Add(live[i]);
        cameras.Sort(CameraOrder);
    }

    // Cameras that draw into textures go first, so the cameras that sample them see this frame's picture.
    private static readonly Comparison<Camera> CameraOrder = (a, b) =>
    {
        int c = (b.TargetTexture is not null).CompareTo(a.TargetTexture is not null);
        if (c != 0) return c;
        c = a.Depth.CompareTo(b.Depth);
        return c != 0 ? c : a.Transform.TreeOrder.CompareTo(b.Transform.TreeOrder);
    };

    private void AddPass(Camera camera, RenderTexture? picture)
    {
        if (frame.PassCount == frame.PassArray.Length) Array.Resize(ref frame.PassArray, frame.PassCount * 2);
        ref var pass = ref frame.PassArray[frame.PassCount++];
        pass.Camera = camera;
        pass.Target = picture ?? camera.TargetTexture as RenderTexture;
        Rect pixels = camera.PixelRect;
        pass.Viewport = picture is null ? PixelRect.Round(pixels) : new PixelRect(0, 0, picture.Width, picture.Height);
        pass.ClearMode = camera.ClearMode;
        pass.ClearColor = camera.ClearColor;
        pass.View = camera.WorldToView;
        pass.Projection = camera.Projection;
        pass.BatchStart = frame.BatchCount;

        int count = submitter.Count;
        var order = SortedOrder(frame.PassCount - 1, count);

        clips.Begin(pass.Projection * pass.View, pass.Viewport);
        ClipRegion? currentClip = null;
        ClipCache.Resolved clip = default;
        bool clipStarted = false;
        int batch = -1;
        for (int n = 0; n < count; n++)
        {
            ref var item = ref submitter.Items[order[n]];
            if (!clipStarted || !ReferenceEquals(item.Clip, currentClip))
            {
                clip = clips.Resolve(item.Clip);
                if (clip.StencilLevels > 0) AddStencilMasks(item.Clip!, clip);
                currentClip = item.Clip;
                clipStarted = true;
                batch = -1;
            }
            // Skinned draws are never merged: each has its own joints (GPU) or its own dynamic mesh (CPU).
            bool merge = !item.Alone && item.Mesh.VertexCount <= MergeVertexLimit;
            if (merge && batch >= 0 && CanJoin(ref frame.BatchArray[batch], ref item))
            {
                AppendGeometry(ref frame.BatchArray[batch], ref item);
                continue;
            }
            batch = NewBatch(DrawBatchKind.Geometry, item.Material, item.Texture, clip);
            ref var b = ref frame.BatchArray[batch];
            if (merge)
            {
                b.VertexStart = frame.VertexCount;
                b.IndexStart = frame.IndexCount;
                b.Model = Matrix4x4.Identity;
                AppendGeometry(ref b, ref item);
            }
            else
            {
                b.Mesh = item.Mesh;
                b.SubMesh = item.SubMesh;
                b.Model = item.Matrix;
                b.IndexStart = item.IndexStart;
                b.IndexCount = item.IndexCount;
                b.VertexCount = item.Mesh.VertexCount;
                b.DrawCount = 1;
                if (item.Palette is { } palette)
                {
                    b.Palette = palette;
                    b.PaletteJoints = item.PaletteJoints;
                    if (item.Material.Shader.SkinnedVariant is { } variant) b.Shader = Shaders.Resolve(variant);
                }
                batch = -1;
            }
        }
        pass.BatchCount = frame.BatchCount - pass.BatchStart;
    }

    private int[] SortedOrder(int pass, int count)
    {
        if (orders.Length <= pass)
        {
            Array.Resize(ref orders, pass + 1);
            Array.Resize(ref orderCounts, pass + 1);
        }
        var order = orders[pass];
        if (order is null || order.Length < count)
        {
            order = orders[pass] = new int[Math.Max(count, 256) * 2];
            orderCounts[pass] = -1;
        }
        var span = order.AsSpan(0, count);
        var comparer = new ItemOrder(submitter.Items);
        if (orderCounts[pass] != count)
        {
            for (int i = 0; i < count; i++) span[i] = i;
            IndexSort.Sort(span, comparer);
        }
        else if (!IndexSort.TryInsertionSort(span, comparer, maxMoves: 4 * count + 64))
        {
            IndexSort.Sort(span, comparer);
        }
        orderCounts[pass] = count;
        return order;
    }

    private bool CanJoin(ref DrawBatch b, ref DrawItem item) =>
        b.Mesh is null
        && ReferenceEquals(b.Texture, item.Texture)
        && b.Material.SameDrawState(item.Material)
        && b.VertexCount + item.Mesh.VertexCount <= MaxBatchVertices;

    private int NewBatch(DrawBatchKind kind, Material material, Texture? texture, in ClipCache.Resolved clip)
    {
        if (frame.BatchCount == frame.BatchArray.Length) Array.Resize(ref frame.BatchArray, frame.BatchCount * 2);
        int index = frame.BatchCount++;
        ref var b = ref frame.BatchArray[index];
        b = default;
        b.Kind = kind;
        b.Material = material;
        b.Shader = material.Shader;
        b.Texture = texture;
        b.Clip = clip.Region;
        b.HasScissor = clip.HasScissor;
        b.Scissor = clip.Scissor;
        b.Stencil = clip.StencilLevels > 0
            ? new StencilState(true, (byte)clip.StencilLevels, CompareFunction.Equal, ReadMask: 255, WriteMask: 0)
            : material.Stencil;
        b.Model = Matrix4x4.Identity;
        return index;
    }

    /// <summary>
    /// Before the first draw inside a stencil clip: clear the stencil, then raise it one level inside each
    /// stencil region of the chain, outermost first, each only where the levels before it already hold.
    /// </summary>
    private void AddStencilMasks(ClipRegion region, in ClipCache.Resolved clip)
    {
        int clear = NewBatch(DrawBatchKind.StencilClear, BuiltinShaders.UiDefaultMaterial, null, clip);
        frame.BatchArray[clear].Stencil = default;
        int levels = clip.StencilLevels;
        for (int level = 0; level < levels; level++)
        {
            var r = clips.StencilRegion(region, level);
            int mask = NewBatch(DrawBatchKind.StencilMask, BuiltinShaders.UiDefaultMaterial, null, clip);
            ref var b = ref frame.BatchArray[mask];
            b.Stencil = new StencilState(true, (byte)level, CompareFunction.Equal, StencilOperation.IncrementSaturate);
            b.Clip = r;
            b.VertexStart = frame.VertexCount;
            b.IndexStart = frame.IndexCount;
            AppendMask(ref b, r);
        }
    }

    private void AppendMask(ref DrawBatch b, ClipRegion r)
    {
        var m = r.LocalToWorld;
        if (r.Mask is { } mesh)
        {
            EnsureVertices(mesh.VertexCount);
            EnsureIndices(mesh.IndexCount);
            var src = mesh.Vertices;
            int baseVertex = b.VertexCount;
            for (int i = 0; i < src.Length; i++)
            {
                ref var v = ref frame.VertexArray[frame.VertexCount++];
                v = src[i];
                v.Position = m.TransformPointAffine(v.Position);
            }
            var idx = mesh.Indices;
            for (int i = 0; i < idx.Length; i++) frame.IndexArray[frame.IndexCount++] = (ushort)(baseVertex + idx[i]);
            b.VertexCount += src.Length;
            b.IndexCount += idx.Length;
        }
        else
        {
            EnsureVertices(4);
            EnsureIndices(6);
            Rect rect = r.Rect;
            int first = b.VertexCount;
            var white = new Color32(255, 255, 255);
            frame.VertexArray[frame.VertexCount++] = new Vertex(m.TransformPointAffine(new Vector3(rect.XMin, rect.YMin, 0)), default, white);
            frame.VertexArray[frame.VertexCount++] = new Vertex(m.TransformPointAffine(new Vector3(rect.XMin, rect.YMax, 0)), default, white);
            frame.VertexArray[frame.VertexCount++] = new Vertex(m.TransformPointAffine(new Vector3(rect.XMax, rect.YMax, 0)), default, white);
            frame.VertexArray[frame.VertexCount++] = new Vertex(m.TransformPointAffine(new Vector3(rect.XMax, rect.YMin, 0)), default, white);
            ReadOnlySpan<int> quad = [0, 1, 2, 0, 2, 3];
            foreach (int q in quad) frame.IndexArray[frame.IndexCount++] = (ushort)(first + q);
            b.VertexCount += 4;
            b.IndexCount += 6;
        }
        b.DrawCount = 1;
    }

    /// <summary>Copies an item's vertices into world space and its triangles (rebased) into the batch.</summary>
    private void AppendGeometry(ref DrawBatch b, ref DrawItem item)
    {
        var mesh = item.Mesh;
        int vertexCount = mesh.VertexCount;
        EnsureVertices(vertexCount);
        EnsureIndices(item.IndexCount);
        var src = mesh.Vertices;
        var dst = frame.VertexArray.AsSpan(frame.VertexCount, vertexCount);
        ref readonly var m = ref item.Matrix.ColumnVectorFormRef;
        if (m.IsIdentity)
        {
            src.CopyTo(dst);
        }
        else
        {
            float m11 = m.M11, m12 = m.M12, m13 = m.M13, m14 = m.M14;
            float m21 = m.M21, m22 = m.M22, m23 = m.M23, m24 = m.M24;
            float m31 = m.M31, m32 = m.M32, m33 = m.M33, m34 = m.M34;
            for (int i = 0; i < dst.Length; i++)
            {
                ref readonly var s = ref src[i];
                ref var v = ref dst[i];
                float x = s.Position.X, y = s.Position.Y, z = s.Position.Z;
                v.Position = new Vector3(m11 * x + m12 * y + m13 * z + m14, m21 * x + m22 * y + m23 * z + m24, m31 * x + m32 * y + m33 * z + m34);
                x = s.Normal.X; y = s.Normal.Y; z = s.Normal.Z;
                v.Normal = new Vector3(m11 * x + m12 * y + m13 * z, m21 * x + m22 * y + m23 * z, m31 * x + m32 * y + m33 * z);
                v.Uv = s.Uv;
                v.Uv2 = s.Uv2;
                v.Color = s.Color;
            }
        }

        int baseVertex = b.VertexCount;
        var outIdx = frame.IndexArray.AsSpan(frame.IndexCount, item.IndexCount);
        if (mesh.IsQuadList && item.IndexCount == mesh.IndexCount)
        {
            // Quads built with AddQuad: the pattern is known, so the mesh's own indices need not be read.
            for (int q = 0, v = baseVertex; q < outIdx.Length; q += 6, v += 4)
            {
                outIdx[q] = (ushort)v;
                outIdx[q + 1] = (ushort)(v + 1);
                outIdx[q + 2] = (ushort)(v + 2);
                outIdx[q + 3] = (ushort)v;
                outIdx[q + 4] = (ushort)(v + 2);
                outIdx[q + 5] = (ushort)(v + 3);
            }
        }
        else
        {
            var idx = mesh.Indices.Slice(item.IndexStart, item.IndexCount);
            for (int i = 0; i < idx.Length; i++) outIdx[i] = (ushort)(baseVertex + idx[i]);
        }
        frame.VertexCount += vertexCount;
        frame.IndexCount += item.IndexCount;
        b.VertexCount += vertexCount;
        b.IndexCount += item.IndexCount;
        b.DrawCount++;
    }

    private void EnsureVertices(int more)
    {
        if (frame.VertexCount + more > frame.VertexArray.Length)
            Array.Resize(ref frame.VertexArray, Math.Max(frame.VertexArray.Length * 2, frame.VertexCount + more));
    }

    private void EnsureIndices(int more)
    {
        if (frame.IndexCount + more > frame.IndexArray.Length)
            Array.Resize(ref frame.IndexArray, Math.Max(frame.IndexArray.Length * 2, frame.IndexCount + more));
    }

    // ---- image passes ----

    [ThreadStatic] private static RenderComposer? composing;
    private static RenderComposer? atOnce;
    private readonly List<ImageEffect> effects = [];
    private Camera? blitCamera;
    private PixelRect blitViewport;
    private int blitsThisEffect;

    /// <summary>The composer composing on this thread now, or null: where image passes go.</summary>
    internal static RenderComposer? Composing => composing;

    /// <summary>Composes one camera and hands it to the backend at once (nothing without a backend).</summary>
    internal static void RenderAtOnce(Camera camera)
    {
        var backend = RenderBackends.Current;
        if (backend is null) return;
        if (composing is not null) throw new InvalidOperationException("a camera cannot be drawn at once while a frame is composed");
        backend.Render((atOnce ??= new RenderComposer()).ComposeOnly(camera));
    }

    /// <summary>A blit outside a compose: drawn at once as a frame of its own.</summary>
    internal static void BlitAtOnce(Texture source, RenderTexture? destination, Material material, int pass)
    {
        var backend = RenderBackends.Current;
        if (backend is null) return;
        backend.Render((atOnce ??= new RenderComposer()).ComposeBlit(source, destination, material, pass));
    }

    private int CollectEffects(Camera camera)
    {
        effects.Clear();
        var components = camera.Owner.AllComponents;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is ImageEffect e && e.IsActiveAndEnabled) effects.Add(e);
        return effects.Count;
    }

    /// <summary>Hands the camera's picture through its effects; the last one draws into the camera's own target.</summary>
    private void RunEffects(Camera camera, RenderTexture picture)
    {
        var final = camera.TargetTexture as RenderTexture;
        blitCamera = camera;
        blitViewport = final is null ? PixelRect.Round(camera.PixelRect) : new PixelRect(0, 0, final.Width, final.Height);
        var source = picture;
        int count = effects.Count;
        for (int i = 0; i < count; i++)
        {
            var destination = i == count - 1 ? final : RenderTexture.GetTemporary(picture.Width, picture.Height);
            blitsThisEffect = 0;
            try
            {
                effects[i].OnRenderImage(source, destination);
            }
            catch (Exception e)
            {
                EngineLog.Exception(e);
            }
            // An effect that drew nothing passes the picture on unchanged.
            if (blitsThisEffect == 0) AddBlitPass(source, destination, ImageBlit.CopyMaterial, -1);
            RenderTexture.ReleaseTemporary(source);
            source = destination!;
        }
        effects.Clear();
        blitCamera = null;
    }

    /// <summary>Records a full-screen quad from <paramref name="source"/> into <paramref name="destination"/>
    /// (null: the current camera's target, or the screen) as a pass of its own.</summary>
    internal void AddBlitPass(Texture source, RenderTexture? destination, Material material, int shaderPass)
    {
        blitsThisEffect++;
        if (frame.PassCount == frame.PassArray.Length) Array.Resize(ref frame.PassArray, frame.PassCount * 2);
        ref var pass = ref frame.PassArray[frame.PassCount++];
        pass.Camera = blitCamera!;
        pass.Target = destination;
        pass.Viewport = destination is null ? blitViewport : new PixelRect(0, 0, destination.Width, destination.Height);
        pass.ClearMode = CameraClearMode.Nothing;
        pass.View = Matrix4x4.Identity;
        pass.Projection = Matrix4x4.Identity;
        pass.BatchStart = frame.BatchCount;
        int batch = NewBatch(DrawBatchKind.Geometry, material, source, default);
        ref var b = ref frame.BatchArray[batch];
        b.OnePass = shaderPass >= 0;
        b.PassIndex = Math.Max(0, shaderPass);
        b.VertexStart = frame.VertexCount;
        b.IndexStart = frame.IndexCount;
        EnsureVertices(4);
        EnsureIndices(6);
        var white = new Color32(255, 255, 255);
        frame.VertexArray[frame.VertexCount++] = new Vertex(new Vector3(-1, -1, 0), new Vector2(0, 0), white);
        frame.VertexArray[frame.VertexCount++] = new Vertex(new Vector3(-1, 1, 0), new Vector2(0, 1), white);
        frame.VertexArray[frame.VertexCount++] = new Vertex(new Vector3(1, 1, 0), new Vector2(1, 1), white);
        frame.VertexArray[frame.VertexCount++] = new Vertex(new Vector3(1, -1, 0), new Vector2(1, 0), white);
        ReadOnlySpan<ushort> quad = [0, 1, 2, 0, 2, 3];
        foreach (ushort q in quad) frame.IndexArray[frame.IndexCount++] = q;
        b.VertexCount = 4;
        b.IndexCount = 6;
        b.DrawCount = 1;
        pass.BatchCount = 1;
    }

    private readonly struct ItemOrder(DrawItem[] items) : IComparer<int>
    {
        public int Compare(int x, int y)
        {
            ref var a = ref items[x];
            ref var b = ref items[y];
            int c = a.Queue.CompareTo(b.Queue);
            if (c != 0) return c;
            c = a.Order.SortingOrder.CompareTo(b.Order.SortingOrder);
            if (c != 0) return c;
            c = a.Order.Depth.CompareTo(b.Order.Depth);
            if (c != 0) return c;
            if (a.Queue >= RenderQueue.TransparentStart && a.Order.ByDistance && b.Order.ByDistance)
            {
                c = b.Distance.CompareTo(a.Distance);
                if (c != 0) return c;
            }
            c = a.Order.TreeOrder.CompareTo(b.Order.TreeOrder);
            return c != 0 ? c : a.Sequence.CompareTo(b.Sequence);
        }
    }
}
