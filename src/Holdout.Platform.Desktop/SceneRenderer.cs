using System.Numerics;
using System.Runtime.InteropServices;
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
    private readonly PrimitiveMeshes meshes = new();
    private readonly LitShader shader = new();
    private RMaterial material;
    private RMaterial instancedMaterial;
    private readonly Dictionary<BatchKey, List<Matrix4x4>> batches = [];

    /// <summary>Copies of one look at which one instanced call beats a call each.</summary>
    public const int InstanceThreshold = 8;

    private readonly record struct BatchKey(PrimitiveMesh Mesh, Color Color, Vector3 Emission, string? Texture, Vector2 Offset, Vector2 Scale);
    private readonly List<Camera> cameras = [];
    private readonly List<MeshRenderer> renderers = [];
    private readonly List<Light> lights = [];
    private readonly List<Light> lamps = [];
    private readonly List<ParticleSystem> particles = [];
    private readonly List<TrailRenderer> trails = [];
    private readonly List<FlameEffect> flames = [];
    private readonly List<MeshRenderer> allRenderers = [];
    private readonly List<ParticleSystem> allParticles = [];
    private readonly List<TrailRenderer> allTrails = [];
    private readonly List<FlameEffect> allFlames = [];
    private readonly List<Camera> screenCameras = [];
    private static readonly List<Light> NoLights = [];
    private readonly List<(MeshRenderer R, Matrix4x4 M, float D)> seeThrough = [];
    private readonly Random flicker = new(7);
    private const int CullFront = 0;
    private const int CullBack = 1;

    private readonly Textures textures;
    private readonly Texture2D white;

    public SceneRenderer(Log log)
    {
        textures = new Textures(log);
        material = Raylib.LoadMaterialDefault();
        instancedMaterial = Raylib.LoadMaterialDefault();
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
        instancing = shader.Valid && shader.Instanced.Valid;
        if (instancing)
        {
            instancedMaterial.Shader = shader.Instanced.Shader;
        }
    }

    /// <summary>Whether many copies of a mesh can go in one call (the driver took the instanced shader).</summary>
    private readonly bool instancing;

    /// <summary>Objects drawn in the last frame (after culling).</summary>
    public int DrawnCount { get; private set; }

    /// <summary>Offsets every window camera's eye (the desktop's stand-in for a handset's vibration).</summary>
    public Vector3 Shake { get; set; }

    /// <summary>The pixels of the render textures cameras draw into and images show.</summary>
    public RenderTargets Targets { get; } = new();

    public void Draw(World world)
    {
        Collect(world);
        DrawnCount = 0;
        var screenW = world.Input.ScreenWidth;
        var screenH = world.Input.ScreenHeight;
        screenCameras.Clear();
        foreach (var cam in cameras.OrderBy(c => c.Depth))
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
    }

    /// <summary>What this camera draws of all that was collected.</summary>
    private void Select(Camera cam)
    {
        var all = cam.CullingMask == ~0 && cam.Root is null;
        Keep(allRenderers, renderers, cam, all);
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

    private void Collect(World world)
    {
        cameras.Clear();
        allRenderers.Clear();
        lights.Clear();
        allParticles.Clear();
        allTrails.Clear();
        allFlames.Clear();
        foreach (var scene in world.Scenes.LiveScenes)
        {
            var roots = scene.RootObjects;
            for (var i = 0; i < roots.Count; i++)
            {
                Collect(roots[i]);
            }
        }
    }

    private void Collect(SceneObject o)
    {
        if (!o.ActiveInHierarchy)
        {
            return;
        }
        // Counted loops: walking every object of the scene each frame, an enumerator per list adds up.
        var components = o.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.Enabled)
            {
                continue;
            }
            switch (c)
            {
                case MeshRenderer r when r.Visible:
                    allRenderers.Add(r);
                    break;
                case Camera cam:
                    cameras.Add(cam);
                    break;
                case Light l:
                    lights.Add(l);
                    break;
                case ParticleSystem p when p.ParticleCount > 0:
                    allParticles.Add(p);
                    break;
                case TrailRenderer t when t.Visible && t.Points.Count > 0:
                    allTrails.Add(t);
                    break;
                case FlameEffect f when f.Strength > 0f:
                    allFlames.Add(f);
                    break;
            }
        }
        var children = o.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            Collect(children[i].SceneObject);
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
        // A sky that pales towards the horizon, into the fog the far ground fades to.
        var env = cam.Environment ?? SceneLook.Of(world);
        var top = Color.Lerp(cam.Background, Color.Black, 0.12f);
        var horizon = Color.Lerp(cam.Background, env.FogColor, 0.5f);
        // A see-through background (a portrait over its card) stays clear.
        if (cam.Background.A >= 0.999f)
        {
            Raylib.DrawRectangleGradientV(x, screenH - y - h, w, h, top.ToRaylib(), horizon.ToRaylib());
        }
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
            lamps.Sort((a, b) => Vector3.DistanceSquared(a.Transform.Position, eye).CompareTo(Vector3.DistanceSquared(b.Transform.Position, eye)));
        }
        shader.SetScene(env, eye, sun, lamps);

        var frustum = Frustum.Of(cam);
        seeThrough.Clear();
        foreach (var r in renderers)
        {
            var m = FlatScale.Drawable(r.Transform.WorldMatrix);
            var (center, radius) = Frustum.BoundsOf(m);
            if (!frustum.Intersects(center, radius))
            {
                continue;
            }
            var mat = r.DrawnMaterial;
            if (mat.Color.A < 0.999f)
            {
                seeThrough.Add((r, m, Vector3.DistanceSquared(center, eye)));
                continue;
            }
            var emission = mat.IsKeywordEnabled(Material.EmissionKeyword) ? mat.EmissionColor.Rgb() : Vector3.Zero;
            var key = mat.Texture is null
                ? new BatchKey(r.Mesh, mat.Color, emission, null, Vector2.Zero, Vector2.One)
                : new BatchKey(r.Mesh, mat.Color, emission, mat.Texture, mat.GetTextureOffset(Material.MainTexture), mat.TextureScale);
            if (!batches.TryGetValue(key, out var list))
            {
                batches[key] = list = [];
            }
            list.Add(Matrix4x4.Transpose(m));
        }
        DrawBatches();
        if (sun is not null && !env.Night && env.Shadows)
        {
            DrawShadows(frustum, Vector3.Normalize(sun.Transform.Forward), env.GroundHeight);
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
    /// shadows overlap the ground darkens once, not twice.
    /// </summary>
    private unsafe void DrawShadows(Frustum frustum, Vector3 sunDir, float ground)
    {
        if (sunDir.Y > -0.15f || !shader.Valid)
        {
            return;
        }
        var kx = sunDir.X / sunDir.Y;
        var kz = sunDir.Z / sunDir.Y;
        var casters = 0;
        foreach (var r in renderers)
        {
            if (r.CastsShadow && r.DrawnMaterial.Color.A >= 0.999f && r.Transform.Position.Y > ground + 0.05f)
            {
                casters++;
            }
        }
        if (casters == 0)
        {
            return;
        }
        // Culling stays on: of a convex mesh only the faces turned one way survive the flattening,
        // and those cover its shadow exactly once.
        shader.Plain.SetEmission(Vector3.Zero);
        shader.Plain.SetTexturePlacement(Vector2.Zero, Vector2.One);
        var shade = new RColor(0, 0, 0, 90);
        material.Maps[(int)MaterialMapIndex.Albedo].Color = shade;
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = white;
        shader.Instanced.SetEmission(Vector3.Zero);
        shader.Instanced.SetTexturePlacement(Vector2.Zero, Vector2.One);
        instancedMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = shade;
        instancedMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = white;
        foreach (var list in shadowBatches)
        {
            list.Clear();
        }
        var step = 0.02f / casters;
        var height = ground + 0.025f;
        foreach (var r in renderers)
        {
            if (!r.CastsShadow || r.DrawnMaterial.Color.A < 0.999f || r.Transform.Position.Y <= ground + 0.05f)
            {
                continue;
            }
            var m = r.Transform.WorldMatrix;
            var (center, radius) = Frustum.BoundsOf(m);
            var fall = center.Y - ground;
            var onGround = new Vector3(center.X - kx * fall, ground, center.Z - kz * fall);
            if (!frustum.Intersects(onGround, radius * 2f))
            {
                continue;
            }
            height -= step;
            var flatten = new Matrix4x4(
                1, 0, 0, 0,
                -kx, 0, -kz, 0,
                0, 0, 1, 0,
                kx * height, height, kz * height, 1);
            shadowBatches[(int)r.Mesh].Add(Matrix4x4.Transpose(m * flatten));
        }
        for (var k = 0; k < shadowBatches.Length; k++)
        {
            var list = shadowBatches[k];
            var mesh = meshes[(PrimitiveMesh)k];
            if (list.Count >= InstanceThreshold && instancing)
            {
                var span = CollectionsMarshal.AsSpan(list);
                fixed (Matrix4x4* p = span)
                {
                    Raylib.DrawMeshInstanced(mesh, instancedMaterial, p, span.Length);
                }
            }
            else
            {
                foreach (var t in list)
                {
                    Raylib.DrawMesh(mesh, material, t);
                }
            }
        }
    }

    private readonly List<Matrix4x4>[] shadowBatches = Enum.GetValues<PrimitiveMesh>().Select(_ => new List<Matrix4x4>()).ToArray();

    /// <summary>Opaque meshes by look: many copies of one look in one call, the rest one by one.</summary>
    private unsafe void DrawBatches()
    {
        foreach (var (key, list) in batches)
        {
            if (list.Count == 0)
            {
                continue;
            }
            var tex = key.Texture is { } name ? textures.Get(name) : null;
            var placement = tex is null ? (Vector2.Zero, Vector2.One) : (key.Offset, key.Scale);
            if (list.Count >= InstanceThreshold && instancing)
            {
                shader.Instanced.SetEmission(key.Emission);
                shader.Instanced.SetTexturePlacement(placement.Item1, placement.Item2);
                instancedMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = key.Color.ToRaylib();
                instancedMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = tex ?? white;
                var span = CollectionsMarshal.AsSpan(list);
                fixed (Matrix4x4* p = span)
                {
                    Raylib.DrawMeshInstanced(meshes[key.Mesh], instancedMaterial, p, span.Length);
                }
                DrawnCount += span.Length;
            }
            else
            {
                shader.Plain.SetEmission(key.Emission);
                shader.Plain.SetTexturePlacement(placement.Item1, placement.Item2);
                material.Maps[(int)MaterialMapIndex.Albedo].Color = key.Color.ToRaylib();
                material.Maps[(int)MaterialMapIndex.Albedo].Texture = tex ?? white;
                foreach (var m in list)
                {
                    Raylib.DrawMesh(meshes[key.Mesh], material, m);
                }
                DrawnCount += list.Count;
            }
            list.Clear();
        }
        // Looks come and go (flashes, fades); forget old ones now and then.
        if (batches.Count > 512)
        {
            batches.Clear();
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
        // Far systems first; the drawing order settles systems in the same place.
        particles.Sort((a, b) =>
        {
            var order = a.Renderer.SortingOrder.CompareTo(b.Renderer.SortingOrder);
            return order != 0 ? order : Vector3.DistanceSquared(b.Transform.Position, eye).CompareTo(Vector3.DistanceSquared(a.Transform.Position, eye));
        });
        if (particles.Count == 0)
        {
            return;
        }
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
        foreach (var additive in new[] { false, true })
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
        Targets.Dispose();
        textures.Dispose();
        meshes.Dispose();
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
