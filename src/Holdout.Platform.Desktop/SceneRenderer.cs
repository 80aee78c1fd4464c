using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;
using RMaterial = Raylib_cs.Material;

namespace Holdout.Platform.Desktop;

/// <summary>
/// Draws the 3D part of the live scenes: every camera by depth into its viewport, mesh renderers
/// with the lit shader (culled by bounding sphere, opaque first, then see-through far to near),
/// then particles, trails and flames. Cameras with a target texture draw into it first, each only
/// what its culling mask and root take, in its own light if it has one.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    private readonly PrimitiveMeshes meshes;
    private readonly LitShader shader;
    private RMaterial material;
    /// <summary>Untextured opaque copies smaller than <see cref="SmallRadius"/> by mesh: colour and glow go with each copy.</summary>
    private readonly InstanceRun[] plainBatches = RunPerMesh();

    /// <summary>Textured opaque copies by mesh and material id (the material brings the texture and its placement).</summary>
    private readonly Dictionary<long, (Material Material, PrimitiveMesh Mesh, InstanceRun Run)> texturedBatches = [];

    /// <summary>An empty run for every mesh (a plain loop: this is made while the first frame waits).</summary>
    private static InstanceRun[] RunPerMesh()
    {
        var runs = new InstanceRun[PrimitiveMeshes.Shapes.Length];
        for (var k = 0; k < runs.Length; k++)
        {
            runs[k] = new InstanceRun();
        }
        return runs;
    }

    /// <summary>Copies of one mesh at which one instanced call beats a call each.</summary>
    public const int InstanceThreshold = 8;

    private readonly List<Camera> cameras = [];

    /// <summary>
    /// The mesh renderers as drawn, side by side in the registry's order, so the passes over them read
    /// memory in order; each keeps its matrix and bounds until its transform moves.
    /// </summary>
    private DrawItem[] items = new DrawItem[256];
    private int itemCount;

    /// <summary>The items shown this frame.</summary>
    private readonly List<int> shown = [];

    /// <summary>The items the camera being drawn takes.</summary>
    private readonly List<int> selected = [];
    private readonly List<Light> lights = [];
    private readonly List<Light> lamps = [];
    private readonly List<ParticleSystem> particles = [];
    private readonly List<TrailRenderer> trails = [];
    private readonly List<FlameEffect> flames = [];
    private readonly List<ParticleSystem> allParticles = [];
    private readonly List<TrailRenderer> allTrails = [];
    private readonly List<FlameEffect> allFlames = [];
    private readonly List<Camera> screenCameras = [];
    private static readonly List<Light> NoLights = [];
    private readonly List<(MeshRenderer R, Matrix4x4 M, float D)> seeThrough = [];
    private readonly Random flicker = new(7);
    private const int CullFront = 0;
    private const int CullBack = 1;

    private readonly Comparison<Light> nearerLamp;
    private readonly Comparison<ParticleSystem> fartherSystem;
    private readonly Textures textures;
    private readonly Texture2D white;

    public SceneRenderer(Log log)
    {
        // A software renderer's batches work out their tables of faces meanwhile, on a thread of
        // their own (the pool is busy with the first frame's steps then); they need no window.
        var software = GraphicsDriver.IsSoftware(GraphicsDriver.Renderer());
        var tables = software ? Task.Factory.StartNew(() => new BakedRuns(), CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default) : null;
        meshes = new PrimitiveMeshes();
        shader = new LitShader(log);
        nearerLamp = NearerLamp;
        fartherSystem = FartherSystem;
        textures = new Textures(log);
        material = Raylib.LoadMaterialDefault();
        unsafe
        {
            white = material.Maps[(int)MaterialMapIndex.Albedo].Texture;
        }
        if (shader.Valid)
        {
            material.Shader = shader.Plain.Shader;
        }
        else
        {
            log.Error("The lit shader could not be built; drawing without lighting.");
        }
        if (shader.Valid && software)
        {
            if (shader.BakedValid)
            {
                baked = tables!.GetAwaiter().GetResult();
                var sky = Raylib.LoadShaderFromMemory(SkyVertex, SkyFragment);
                if (Raylib.IsShaderValid(sky))
                {
                    skyShader = sky;
                }
                else
                {
                    Raylib.UnloadShader(sky);
                    log.Error("The software renderer's sky shader could not be built; the sky is drawn last, as elsewhere.");
                }
            }
            else
            {
                log.Error("The software renderer's batch shaders could not be built; drawing copy by copy, much slower.");
            }
        }
    }

    // The sky's colours as they are, for a software renderer: raylib's own shader would look up
    // its white texture for every pixel only to multiply by one.
    private const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec4 fragColor;
        void main()
        {
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string SkyFragment = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor;
        }
        """;

    /// <summary>On a software renderer, the sky drawn first (see <see cref="DrawCamera"/>); null elsewhere or if the driver refused it.</summary>
    private readonly Shader? skyShader;

    /// <summary>On a software renderer: copies placed in the world on the processor, many in one plain call.</summary>
    private readonly BakedRuns? baked;

    /// <summary>Whether many copies of a mesh can go in one call (the driver takes the instanced shader, built when first asked).</summary>
    private bool Instancing => shader.Valid && shader.Instanced.Valid;

    /// <summary>Objects drawn in the last frame (after culling).</summary>
    public int DrawnCount { get; private set; }

    /// <summary>Offsets every window camera's eye (the desktop's stand-in for a handset's vibration).</summary>
    public Vector3 Shake { get; set; }

    /// <summary>The pixels of the render textures cameras draw into and images show.</summary>
    public RenderTargets Targets { get; } = new();

    public void Draw(World world)
    {
        Collect(world);
        shadowQuality = world.Quality.Shadows;
        baked?.BeginFrame();
        DrawnCount = 0;
        var screenW = world.Input.ScreenWidth;
        var screenH = world.Input.ScreenHeight;
        screenCameras.Clear();
        foreach (var cam in cameras)
        {
            if (cam.TargetTexture is not { } t)
            {
                screenCameras.Add(cam);
                continue;
            }
            if (Targets.For(t) is not { } target)
            {
                continue;
            }
            Raylib.BeginTextureMode(target);
            Select(cam);
            DrawCamera(world, cam, t.Width, t.Height);
            Raylib.EndTextureMode();
            t.Draws++;
        }
        if (screenCameras.Count == 0)
        {
            Raylib.ClearBackground(new RColor(20, 22, 28, 255));
            return;
        }
        foreach (var cam in screenCameras)
        {
            Select(cam);
            DrawCamera(world, cam, screenW, screenH);
        }
        Rlgl.Viewport(0, 0, screenW, screenH);
        baked?.EndScene();
    }

    /// <summary>What this camera draws of all that was collected.</summary>
    private void Select(Camera cam)
    {
        var all = cam.CullingMask == ~0 && cam.Root is null;
        selected.Clear();
        if (all)
        {
            selected.AddRange(shown);
        }
        else if (cam.Root is null)
        {
            // By the layers taken when collected: no walk out to every renderer's object again.
            var mask = cam.CullingMask;
            foreach (var i in shown)
            {
                if ((mask & (1 << (items[i].Layer & 31))) != 0)
                {
                    selected.Add(i);
                }
            }
        }
        else
        {
            foreach (var i in shown)
            {
                if (cam.Draws(items[i].Renderer!.SceneObject))
                {
                    selected.Add(i);
                }
            }
        }
        Keep(allParticles, particles, cam, all);
        Keep(allTrails, trails, cam, all);
        Keep(allFlames, flames, cam, all);
    }

    private static void Keep<T>(List<T> from, List<T> into, Camera cam, bool all) where T : Component
    {
        into.Clear();
        if (all)
        {
            into.AddRange(from);
            return;
        }
        for (var i = 0; i < from.Count; i++)
        {
            if (cam.Draws(from[i].SceneObject))
            {
                into.Add(from[i]);
            }
        }
    }

    /// <summary>What this frame draws, from the world's registry of enabled renderers.</summary>
    private void Collect(World world)
    {
        var reg = world.Rendering;
        cameras.Clear();
        cameras.AddRange(reg.Cameras.Members);
        // By depth; cameras of one depth in the order they were enabled.
        for (var i = 1; i < cameras.Count; i++)
        {
            var c = cameras[i];
            var j = i - 1;
            for (; j >= 0 && cameras[j].Depth > c.Depth; j--)
            {
                cameras[j + 1] = cameras[j];
            }
            cameras[j + 1] = c;
        }
        // The objects' layers are read only for a camera that picks by them: each is one more
        // object to fetch per renderer, and most frames no camera asks.
        var layers = false;
        foreach (var c in cameras)
        {
            layers |= c.CullingMask != ~0 && c.Root is null;
        }
        lights.Clear();
        lights.AddRange(reg.Lights.Members);
        var meshes = reg.Meshes.Members;
        if (items.Length < meshes.Count)
        {
            Array.Resize(ref items, Math.Max(meshes.Count, items.Length * 2));
        }
        shown.Clear();
        for (var i = 0; i < meshes.Count; i++)
        {
            var r = meshes[i];
            PrefetchAhead(meshes, i);
            if (!r.Visible)
            {
                continue;
            }
            ref var item = ref items[i];
            var t = r.Transform;
            var version = t.Version;
            // The matrix and bounds are worked out again only when the transform has moved (or
            // another renderer took this place in the list).
            if (item.Renderer != r || item.Version != version)
            {
                item.Copy.Model = FlatScale.Drawable(t.WorldMatrix);
                (item.Center, item.Radius) = Frustum.BoundsOf(item.Copy.Model);
                item.Bigger = Bigger(item.Copy.Model);
                item.Version = version;
                item.Renderer = r;
            }
            var mat = r.DrawnMaterial;
            var color = mat.Color;
            item.Copy.Color = new Vector4(color.R, color.G, color.B, color.A);
            item.Copy.Emission = new Vector4(mat.DrawnEmission, 0f);
            item.Mesh = r.Mesh;
            item.CastsShadow = r.CastsShadow;
            item.Material = mat;
            item.Textured = mat.Texture is not null;
            if (layers)
            {
                item.Layer = t.SceneObject.Layer;
            }
            shown.Add(i);
        }
        if (itemCount > meshes.Count)
        {
            // Let go of the renderers of earlier frames.
            Array.Clear(items, meshes.Count, itemCount - meshes.Count);
        }
        itemCount = meshes.Count;
        allParticles.Clear();
        foreach (var p in reg.Particles.Members)
        {
            if (p.ParticleCount > 0)
            {
                allParticles.Add(p);
            }
        }
        allTrails.Clear();
        foreach (var t in reg.Trails.Members)
        {
            if (t.Visible && t.Points.Count > 0)
            {
                allTrails.Add(t);
            }
        }
        allFlames.Clear();
        foreach (var f in reg.Flames.Members)
        {
            if (f.Strength > 0f)
            {
                allFlames.Add(f);
            }
        }
    }

    /// <summary>Asks for the renderers some places ahead, and their transforms and materials, before they are read (see <see cref="Prefetch"/>).</summary>
    private static void PrefetchAhead(IReadOnlyList<MeshRenderer> list, int i)
    {
        const int Near = 8;
        const int Far = 16;
        if (i + Far < list.Count)
        {
            Prefetch.Object(list[i + Far]);
        }
        if (i + Near < list.Count)
        {
            var r = list[i + Near];
            Prefetch.Object(r.Transform);
            Prefetch.Object(r.DrawnMaterial);
        }
    }

    private void DrawCamera(World world, Camera cam, int screenW, int screenH)
    {
        var vp = cam.Viewport;
        var x = (int)MathF.Round(vp.X * screenW);
        var y = (int)MathF.Round(vp.Y * screenH);
        var w = Math.Max(1, (int)MathF.Round(vp.Width * screenW));
        var h = Math.Max(1, (int)MathF.Round(vp.Height * screenH));
        var full = x == 0 && y == 0 && w == screenW && h == screenH;
        if (!full)
        {
            // Scissor rectangles count from the top-left corner.
            Raylib.BeginScissorMode(x, screenH - y - h, w, h);
        }
        Raylib.ClearBackground(cam.Background.ToRaylib());
        var env = cam.Environment ?? SceneLook.Of(world);
        Rlgl.DrawRenderBatchActive();

        var eye = cam.Transform.Position + (cam.TargetTexture is null ? Shake : Vector3.Zero);
        var fwd = cam.Transform.Forward;
        var up = cam.Transform.Up;
        var aspect = w / (float)h;
        Raylib.BeginMode3D(new Camera3D(eye, eye + fwd, up, cam.FieldOfView, cam.Orthographic ? CameraProjection.Orthographic : CameraProjection.Perspective));
        Rlgl.Viewport(x, y, w, h);
        var proj = cam.Orthographic
            ? Raymath.MatrixOrtho(-cam.OrthographicSize * aspect, cam.OrthographicSize * aspect, -cam.OrthographicSize, cam.OrthographicSize, cam.NearClip, cam.FarClip)
            : Raymath.MatrixPerspective(cam.FieldOfView * MathUtil.Deg2Rad, aspect, cam.NearClip, cam.FarClip);
        Rlgl.SetMatrixProjection(proj);
        // The camera sees +X on its right while looking along +Z, so the view is mirrored left to
        // right; front faces then turn clockwise on screen and the culled side flips with them.
        Rlgl.SetMatrixModelView(Raymath.MatrixMultiply(Raymath.MatrixLookAt(eye, eye + fwd, up), Raymath.MatrixScale(-1f, 1f, 1f)));
        Rlgl.SetCullFace(CullFront);
        baked?.View(eye, fwd, cam.Orthographic);

        lamps.Clear();
        Light? sun = cam.Environment is null ? null : cam.Sun;
        foreach (var l in cam.Environment is null ? lights : NoLights)
        {
            if (l.Kind == LightKind.Directional)
            {
                sun ??= l;
            }
            else
            {
                lamps.Add(l);
            }
        }
        // Nearest lamps first when there are more than the shader takes.
        if (lamps.Count > LitShader.MaxLamps)
        {
            sortEye = eye;
            lamps.Sort(nearerLamp);
        }
        shader.SetScene(env, eye, sun, lamps);

        var frustum = Frustum.Of(cam);
        var shadows = sun is not null && !env.Night && env.Shadows && shadowQuality != ShadowQuality.Off;
        var sunDir = shadows ? Vector3.Normalize(sun!.Transform.Forward) : Vector3.Zero;
        if (shadows && baked is not null)
        {
            // Placed on a worker while this thread sets up the opaque copies.
            (placing ??= new ShadowPlacing(this)).Start(frustum, sunDir, env.GroundHeight, eye, fwd, cam.Orthographic);
        }
        seeThrough.Clear();
        foreach (var i in selected)
        {
            ref readonly var it = ref items[i];
            if (!frustum.Intersects(it.Center, it.Radius))
            {
                continue;
            }
            if (it.Copy.Color.W < 0.999f)
            {
                seeThrough.Add((it.Renderer!, it.Copy.Model, Vector3.DistanceSquared(it.Center, eye)));
                continue;
            }
            // Nearest first, by the far side of each copy: a copy drawn before what it hides spares a
            // software renderer shading the hidden pixels, and the ground, far-reaching, comes last.
            var key = Vector3.Dot(it.Center - eye, fwd) + it.Radius;
            if (!it.Textured)
            {
                (it.Radius < SmallRadius ? plainBatches : it.Radius < LateRadius ? wideBatches : lateBatches)[(int)it.Mesh].Add(in it.Copy, key);
                continue;
            }
            var mat = it.Material;
            var id = ((long)mat.Id << 8) | (long)it.Mesh;
            if (!texturedBatches.TryGetValue(id, out var batch))
            {
                texturedBatches[id] = batch = (mat, it.Mesh, new InstanceRun());
            }
            batch.Run.Add(in it.Copy, key);
        }
        DrawBatches(cam, env);
        if (shadows)
        {
            DrawShadows(frustum, sunDir, env.GroundHeight);
        }
        seeThrough.Sort((a, b) => b.D != a.D ? b.D.CompareTo(a.D) : a.R.SortingOrder.CompareTo(b.R.SortingOrder));
        foreach (var (r, m, _) in seeThrough)
        {
            DrawMesh(r, r.DrawnMaterial, m);
        }

        DrawTrails(eye);
        DrawParticles(eye, cam.Transform.Right, up);
        DrawFlames();
        if (cam.TargetTexture is null)
        {
            DrawDebugLines(world);
        }
        Raylib.EndMode3D();
        Rlgl.SetCullFace(CullBack);
        if (!full)
        {
            Raylib.EndScissorMode();
        }
    }

    /// <summary>
    /// Sun shadows flattened onto the ground: each caster's mesh projected along the sun, drawn dark
    /// and see-through. Each shadow lies a hair below the one before and writes depth, so where
    /// shadows overlap the ground darkens once, not twice. On a software renderer they were placed
    /// by <see cref="placing"/> meanwhile.
    /// </summary>
    private void DrawShadows(Frustum frustum, Vector3 sunDir, float ground)
    {
        if (baked is not null)
        {
            if (placing?.Finish() != true)
            {
                return;
            }
            if (placed.Draws.Count > 0)
            {
                shader.BakedShade.SetTexturePlacement(Vector2.Zero, Vector2.One);
                // Every shadow of a frame has the one shade.
                shader.BakedShade.SetShadeColor(placed.Draws[0].Shade);
                baked.DrawPlaced(shader.BakedShade, white, placed);
            }
        }
        else
        {
            if (!PlaceShadows(frustum, sunDir, ground))
            {
                return;
            }
            for (var k = 0; k < shadowBatches.Length; k++)
            {
                DrawRun((PrimitiveMesh)k, white, Vector2.Zero, Vector2.One, shadowBatches[k].Items, shadows: true);
            }
        }
        shader.EndShadows();
    }

    /// <summary>
    /// Gathers the shadows of the items selected into <see cref="shadowBatches"/> by mesh, each with
    /// its flattening, and on a software renderer places them into <see cref="placed"/>; false when
    /// nothing casts one. Reads only the items, so it may run while the opaque copies are drawn.
    /// </summary>
    private bool PlaceShadows(Frustum frustum, Vector3 sunDir, float ground)
    {
        if (sunDir.Y > -0.15f || !shader.Valid)
        {
            return false;
        }
        var kx = sunDir.X / sunDir.Y;
        var kz = sunDir.Z / sunDir.Y;
        casting.Clear();
        foreach (var i in selected)
        {
            if (CastsShadow(in items[i], ground))
            {
                casting.Add(i);
            }
        }
        var casters = casting.Count;
        if (casters == 0)
        {
            return false;
        }
        // Culling stays on: of a convex mesh only the faces turned one way survive the flattening,
        // and those cover its shadow exactly once.
        var shade = new Vector4(0f, 0f, 0f, 90f / 255f);
        foreach (var run in shadowBatches)
        {
            run.Clear();
        }
        var step = 0.02f / casters;
        var height = ground + 0.025f;
        foreach (var i in casting)
        {
            ref readonly var d = ref items[i];
            var fall = d.Center.Y - ground;
            var onGround = new Vector3(d.Center.X - kx * fall, ground, d.Center.Z - kz * fall);
            if (!frustum.Intersects(onGround, d.Radius * 2f))
            {
                continue;
            }
            height -= step;
            var flatten = new Matrix4x4(
                1, 0, 0, 0,
                -kx, 0, -kz, 0,
                0, 0, 1, 0,
                kx * height, height, kz * height, 1);
            shadowBatches[(int)d.Mesh].Add(new InstanceData(d.Copy.Model * flatten, shade, Vector4.Zero));
        }
        if (baked is not null)
        {
            placed.Clear();
            for (var k = 0; k < shadowBatches.Length; k++)
            {
                shadowPlacer!.Place(placed, (PrimitiveMesh)k, shadowBatches[k].Items, BakeStyle.Shadow);
            }
        }
        return true;
    }

    /// <summary>The shadows of the camera being drawn, placed on a worker (see <see cref="PlaceShadows"/>).</summary>
    private ShadowPlacing? placing;

    /// <summary>
    /// One camera's shadows placed on a thread-pool worker. Whichever comes first takes the work: the
    /// worker, or the drawing thread when it needs the shadows and no worker has begun them yet (a
    /// busy machine's pool may be slow to start one).
    /// </summary>
    private sealed class ShadowPlacing(SceneRenderer owner) : IThreadPoolWorkItem, IDisposable
    {
        private readonly ManualResetEventSlim done = new(true);
        private int taken = 1;
        private bool pending;
        private bool any;
        private Exception? failure;
        private Frustum frustum;
        private Vector3 sunDir;
        private float ground;
        private (Vector3 Eye, Vector3 Forward, bool Orthographic) view;

        public void Start(Frustum frustum, Vector3 sunDir, float ground, Vector3 eye, Vector3 forward, bool orthographic)
        {
            // A frame given up half-way (by a fault) may have left its work running: it ends first.
            if (pending)
            {
                Finish();
            }
            (this.frustum, this.sunDir, this.ground, view) = (frustum, sunDir, ground, (eye, forward, orthographic));
            done.Reset();
            pending = true;
            Volatile.Write(ref taken, 0);
            ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
        }

        void IThreadPoolWorkItem.Execute()
        {
            if (Interlocked.Exchange(ref taken, 1) == 0)
            {
                Place();
            }
        }

        private void Place()
        {
            try
            {
                // Made here, the first time, rather than with the renderer: out of the way of the first frame.
                owner.shadowPlacer ??= new BakedRuns();
                owner.shadowPlacer.View(view.Eye, view.Forward, view.Orthographic);
                any = owner.PlaceShadows(frustum, sunDir, ground);
            }
            catch (Exception e)
            {
                failure = e;
            }
            finally
            {
                done.Set();
            }
        }

        /// <summary>Waits for (or does) the work; whether there is anything to draw. A fault on the worker is thrown here.</summary>
        public bool Finish()
        {
            if (!pending)
            {
                return false;
            }
            if (Interlocked.Exchange(ref taken, 1) == 0)
            {
                Place();
            }
            done.Wait();
            pending = false;
            if (failure is { } f)
            {
                failure = null;
                System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(f);
            }
            return any;
        }

        public void Dispose()
        {
            Finish();
            done.Dispose();
        }
    }

    /// <summary>The shadows placed ahead for the software renderer's one draw of them.</summary>
    private readonly PlacedRuns placed = new();

    /// <summary>Places the shadows (its own view and room: the opaque copies are placed by <see cref="baked"/> meanwhile).</summary>
    private BakedRuns? shadowPlacer;

    private bool CastsShadow(in DrawItem d, float ground) =>
        d.CastsShadow && d.Copy.Color.W >= 0.999f && d.Copy.Model.M42 > ground + 0.05f
        && (shadowQuality == ShadowQuality.High || d.Bigger);

    /// <summary>The items that cast a sun shadow in the view being drawn.</summary>
    private readonly List<int> casting = [];

    private ShadowQuality shadowQuality = ShadowQuality.High;

    /// <summary>Shapes of at least two litres cast a shadow at low quality: bodies, limbs, crates and posts, not hands, eyes or guns.</summary>
    internal static bool Bigger(Matrix4x4 m) =>
        MathF.Abs(new Matrix4x4(m.M11, m.M12, m.M13, 0, m.M21, m.M22, m.M23, 0, m.M31, m.M32, m.M33, 0, 0, 0, 0, 1).GetDeterminant()) >= 0.002f;

    private readonly InstanceRun[] shadowBatches = RunPerMesh();

    /// <summary>Copies of one mesh with one texture: in one instanced call when there are enough, else one by one.</summary>
    private unsafe void DrawRun(PrimitiveMesh kind, Texture2D texture, Vector2 offset, Vector2 scale, ReadOnlySpan<InstanceData> copies, bool shadows = false, bool small = false)
    {
        var mesh = meshes[kind];
        if (copies.Length == 0)
        {
            return;
        }
        if (!shadows)
        {
            DrawnCount += copies.Length;
        }
        if (baked is not null)
        {
            var textured = texture.Id != white.Id;
            var program = shadows ? shader.BakedShade : small && !textured ? shader.BakedSmall : shader.Baked(textured);
            // A variant first built here that the driver refused: its copies go the way they go elsewhere.
            if (program.Valid)
            {
                program.SetTexturePlacement(offset, scale);
                if (shadows)
                {
                    // Every shadow of a frame has the one shade.
                    program.SetShadeColor(copies[0].Color);
                }
                baked.Draw(program, kind, texture, copies, shadows ? BakeStyle.Shadow : textured ? BakeStyle.Textured : BakeStyle.Plain);
                return;
            }
        }
        if (copies.Length >= InstanceThreshold && Instancing)
        {
            shader.Instanced.SetShade(shadows);
            shader.Instanced.SetTexturePlacement(offset, scale);
            shader.Instanced.DrawInstances(mesh, texture, copies);
            return;
        }
        shader.Plain.SetShade(shadows);
        shader.Plain.SetTexturePlacement(offset, scale);
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture;
        foreach (ref readonly var c in copies)
        {
            shader.Plain.SetEmission(new Vector3(c.Emission.X, c.Emission.Y, c.Emission.Z));
            material.Maps[(int)MaterialMapIndex.Albedo].Color = new Color(c.Color.X, c.Color.Y, c.Color.Z, c.Color.W).ToRaylib();
            Raylib.DrawMesh(mesh, material, Matrix4x4.Transpose(c.Model));
        }
    }

    /// <summary>
    /// A sky that pales towards the horizon, into the fog the far ground fades to: a quad on the far
    /// plane over the whole view, so with the depth test it fills only the pixels nothing opaque took
    /// (and without it, drawn first, leaves the depth as cleared for what comes after).
    /// </summary>
    private static void DrawSky(Color background, Color fog)
    {
        var top = Color.Lerp(background, Color.Black, 0.12f);
        var horizon = Color.Lerp(background, fog, 0.5f);
        var (from, to) = (top.ToRaylib(), horizon.ToRaylib());
        // An opaque sky is drawn without blending: a software renderer blends every pixel it is
        // asked to, even where what it draws covers all.
        var opaque = from.A == 255 && to.A == 255;
        Rlgl.DrawRenderBatchActive();
        if (opaque)
        {
            Rlgl.DisableColorBlend();
        }
        Rlgl.DisableBackfaceCulling();
        var (view, projection) = (Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        // Corners straight in the view's own box: z 1 is the far plane, which a cleared depth
        // buffer holds and anything drawn in the view lies before.
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(from.R, from.G, from.B, from.A);
        Rlgl.Vertex3f(-1f, 1f, 1f);
        Rlgl.Color4ub(to.R, to.G, to.B, to.A);
        Rlgl.Vertex3f(-1f, -1f, 1f);
        Rlgl.Vertex3f(1f, -1f, 1f);
        Rlgl.Color4ub(from.R, from.G, from.B, from.A);
        Rlgl.Vertex3f(1f, 1f, 1f);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixModelView(view);
        Rlgl.SetMatrixProjection(projection);
        Rlgl.EnableBackfaceCulling();
        if (opaque)
        {
            Rlgl.EnableColorBlend();
        }
    }

    /// <summary>Copies at least this far across (the ground, a whole road) are drawn after every other opaque copy.</summary>
    private const float LateRadius = 12f;

    /// <summary>
    /// Copies no further across than this (a character's limbs, a crate) may take their fog face by
    /// face: across them it moves by less than a shade.
    /// </summary>
    private const float SmallRadius = 0.6f;

    /// <summary>Untextured opaque copies between <see cref="SmallRadius"/> and <see cref="LateRadius"/>, by mesh.</summary>
    private readonly InstanceRun[] wideBatches = RunPerMesh();

    /// <summary>Untextured opaque copies of <see cref="LateRadius"/> or more, by mesh.</summary>
    private readonly InstanceRun[] lateBatches = RunPerMesh();

    /// <summary>Opaque meshes: untextured ones by mesh, textured ones by mesh and material, each nearest first; the biggest last.</summary>
    private void DrawPlain(InstanceRun[] runs, bool small)
    {
        for (var k = 0; k < runs.Length; k++)
        {
            runs[k].SortByKey();
            DrawRun((PrimitiveMesh)k, white, Vector2.Zero, Vector2.One, runs[k].Items, small: small);
            runs[k].Clear();
        }
    }

    private void DrawBatches(Camera cam, RenderEnvironment env)
    {
        var sky = cam.Background.A >= 0.999f;
        // On a software renderer the sky goes first, over the whole view and without the depth
        // test: its pixel threads are idle while the first copies are set up, and the frame's end,
        // which they must finish before it is shown, is spared testing every pixel of the view.
        var skyFirst = sky && skyShader is not null;
        if (skyFirst)
        {
            Rlgl.DisableDepthTest();
            Raylib.BeginShaderMode(skyShader!.Value);
            DrawSky(cam.Background, env.FogColor);
            Raylib.EndShaderMode();
            Rlgl.EnableDepthTest();
        }
        // Untextured opaque copies cover what is behind them whole: nothing to blend (their
        // alpha is full), which spares a software renderer reading back every pixel they draw.
        Rlgl.DisableColorBlend();
        DrawPlain(plainBatches, small: true);
        DrawPlain(wideBatches, small: false);
        DrawPlain(lateBatches, small: false);
        Rlgl.EnableColorBlend();
        // Elsewhere the sky goes behind all that is opaque, drawn only where nothing else is; before
        // the textured copies, whose texture may let it show through.
        if (sky && !skyFirst)
        {
            DrawSky(cam.Background, env.FogColor);
        }
        var stale = false;
        foreach (var (_, (mat, mesh, run)) in texturedBatches)
        {
            if (run.Count == 0)
            {
                stale = true;
                continue;
            }
            var tex = mat.Texture is { } name ? textures.Get(name) : null;
            run.SortByKey();
            DrawRun(mesh, tex ?? white, tex is null ? Vector2.Zero : mat.GetTextureOffset(Material.MainTexture), tex is null ? Vector2.One : mat.TextureScale, run.Items);
            run.Clear();
        }
        // Materials come and go (flashes, fades); forget the ones no longer drawn now and then.
        if (stale && texturedBatches.Count > 256)
        {
            texturedBatches.Clear();
        }
    }

    private unsafe void DrawMesh(MeshRenderer r, Material mat, Matrix4x4 m)
    {
        var emission = mat.IsKeywordEnabled(Material.EmissionKeyword) ? mat.EmissionColor.Rgb() : Vector3.Zero;
        shader.Plain.SetEmission(emission);
        material.Maps[(int)MaterialMapIndex.Albedo].Color = mat.Color.ToRaylib();
        var tex = mat.Texture is { } name ? textures.Get(name) : null;
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = tex ?? white;
        if (tex is null)
        {
            shader.Plain.SetTexturePlacement(Vector2.Zero, Vector2.One);
        }
        else
        {
            shader.Plain.SetTexturePlacement(mat.GetTextureOffset(Material.MainTexture), mat.TextureScale);
        }
        Raylib.DrawMesh(meshes[r.Mesh], material, Matrix4x4.Transpose(m));
        DrawnCount++;
    }

    private void DrawParticles(Vector3 eye, Vector3 right, Vector3 up)
    {
        if (particles.Count == 0)
        {
            return;
        }
        // Far systems first; the drawing order settles systems in the same place.
        sortEye = eye;
        particles.Sort(fartherSystem);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        foreach (var ps in particles)
        {
            sortedParticles.Clear();
            foreach (var p in ps.Particles)
            {
                sortedParticles.Add((p, Vector3.DistanceSquared(p.Position, eye)));
            }
            sortedParticles.Sort(static (a, b) => b.D.CompareTo(a.D));
            foreach (var (p, _) in sortedParticles)
            {
                var (c, size) = ps.Look(p);
                if (ps.Renderer.Cubes)
                {
                    Raylib.DrawCube(p.Position, size, size, size, c.ToRaylib());
                    continue;
                }
                // A square facing the camera.
                var r = right * (size * 0.5f);
                var u = up * (size * 0.5f);
                var rc = c.ToRaylib();
                Raylib.DrawTriangle3D(p.Position - r - u, p.Position + r - u, p.Position + r + u, rc);
                Raylib.DrawTriangle3D(p.Position - r - u, p.Position + r + u, p.Position - r + u, rc);
            }
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    private readonly List<(Particle P, float D)> sortedParticles = [];

    /// <summary>The eye the lamps and particle systems are being sorted for (the sorts below read it, so no closure is made each frame).</summary>
    private Vector3 sortEye;

    private int NearerLamp(Light a, Light b) =>
        Vector3.DistanceSquared(a.Transform.Position, sortEye).CompareTo(Vector3.DistanceSquared(b.Transform.Position, sortEye));

    private int FartherSystem(ParticleSystem a, ParticleSystem b)
    {
        var order = a.Renderer.SortingOrder.CompareTo(b.Renderer.SortingOrder);
        return order != 0 ? order : Vector3.DistanceSquared(b.Transform.Position, sortEye).CompareTo(Vector3.DistanceSquared(a.Transform.Position, sortEye));
    }

    /// <summary>Flames: see-through puffs first, then the glowing cores added over them.</summary>
    private static readonly bool[] BlendPasses = [false, true];

    private void DrawTrails(Vector3 eye)
    {
        if (trails.Count == 0)
        {
            return;
        }
        Rlgl.DisableBackfaceCulling();
        foreach (var t in trails)
        {
            var pts = t.Points;
            // The newest point sits at the object itself.
            var head = t.Transform.Position;
            var count = pts.Count + 1;
            Vector3 P(int i) => i < pts.Count ? pts[i].Position : head;
            float Age(int i) => i < pts.Count ? t.Age(pts[i]) : 0f;
            Vector3 prevL = default, prevR = default;
            var prevC = default(RColor);
            for (var i = 0; i < count; i++)
            {
                var p = P(i);
                var dir = i + 1 < count ? P(i + 1) - p : p - P(Math.Max(0, i - 1));
                var side = Vector3.Cross(dir, eye - p);
                side = side.LengthSquared() > 1e-12f ? Vector3.Normalize(side) : Vector3.UnitX;
                var life = 1f - Age(i);
                var width = t.EndWidth + (t.StartWidth - t.EndWidth) * life;
                var c = Color.Lerp(t.EndColor, t.StartColor, life).ToRaylib();
                var l = p - side * width * 0.5f;
                var r = p + side * width * 0.5f;
                if (i > 0)
                {
                    Raylib.DrawTriangle3D(prevL, l, r, c);
                    Raylib.DrawTriangle3D(prevL, r, prevR, prevC);
                }
                prevL = l;
                prevR = r;
                prevC = c;
            }
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private void DrawFlames()
    {
        if (flames.Count == 0)
        {
            return;
        }
        // Orange puffs blend over what is behind; a hot core adds light. No depth writes, so the
        // puffs never cut each other.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        foreach (var additive in BlendPasses)
        {
            Raylib.BeginBlendMode(additive ? BlendMode.Additive : BlendMode.Alpha);
            foreach (var f in flames)
            {
                DrawFlame(f, core: additive);
            }
            Raylib.EndBlendMode();
        }
        Rlgl.EnableDepthMask();
    }

    private void DrawFlame(FlameEffect f, bool core)
    {
        var origin = f.Transform.Position;
        var fwd = f.Transform.Forward;
        var length = f.TravelDistance * f.Strength;
        var puffs = core ? 8 : 14;
        for (var i = 0; i < puffs; i++)
        {
            var t = (i + (float)flicker.NextDouble() * 0.8f) / puffs;
            var reach = core ? t * 0.6f : t;
            var size = (core ? 0.08f + reach * 0.35f : 0.14f + reach * 0.8f) * (0.6f + 0.4f * f.Strength);
            var c = core ? f.InnerColor : Color.Lerp(f.InnerColor, f.OuterColor, 0.3f + 0.7f * t);
            var alpha = core ? (1f - reach) * 0.7f : (1f - t * 0.75f) * 0.85f;
            var jitter = new Vector3((float)flicker.NextDouble() - 0.5f, (float)flicker.NextDouble() - 0.5f, (float)flicker.NextDouble() - 0.5f) * size * 0.5f;
            Raylib.DrawCube(origin + fwd * (length * reach) + jitter, size, size, size, new Color(c.R, c.G, c.B, alpha * f.Strength).ToRaylib());
        }
    }

    public void Dispose()
    {
        placing?.Dispose();
        shadowPlacer?.Dispose();
        Targets.Dispose();
        textures.Dispose();
        meshes.Dispose();
        baked?.Dispose();
        if (skyShader is { } sky)
        {
            Raylib.UnloadShader(sky);
        }
        shader.Dispose();
    }

    private readonly List<DebugLine> debugLines = [];

    /// <summary>The physics and navigation views (colliders, cells, paths), when switched on, over everything.</summary>
    private void DrawDebugLines(World world)
    {
        debugLines.Clear();
        world.Physics.Debug.Collect(debugLines);
        world.Navigation.Debug.Collect(debugLines);
        if (debugLines.Count == 0)
        {
            return;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        foreach (var l in debugLines)
        {
            Raylib.DrawLine3D(l.From, l.To, l.Color.ToRaylib());
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
    }
}

/// <summary>A mesh renderer as this frame draws it: its copy (matrix, colour, glow), bounds and what batches it.</summary>
internal struct DrawItem
{
    public InstanceData Copy;

    /// <summary>The renderer and the version of its transform that <see cref="Copy"/>'s matrix and the bounds were worked out for.</summary>
    public MeshRenderer? Renderer;
    public int Version;
    public Vector3 Center;
    public float Radius;
    public PrimitiveMesh Mesh;
    public bool CastsShadow;

    /// <summary>Whether the shape is big enough to cast a shadow at low quality (see <see cref="SceneRenderer.Bigger"/>).</summary>
    public bool Bigger;
    public Material Material;

    /// <summary>Whether <see cref="Material"/> has a texture, as collected (the pass that batches needs no look at the material then).</summary>
    public bool Textured;

    /// <summary>The layer of the renderer's object this frame, for the cameras' culling masks (read only while a camera has one).</summary>
    public int Layer;
}
