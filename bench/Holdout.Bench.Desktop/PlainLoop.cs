using System.Diagnostics;
using System.Numerics;
using Holdout.Platform;
using Holdout.Platform.Desktop;
using Raylib_cs;
using Camera = Holdout.Platform.Camera;
using Color = Holdout.Platform.Color;
using Material = Holdout.Platform.Material;
using Transform = Holdout.Platform.Transform;

namespace Holdout.Bench.Desktop;

/// <summary>
/// The baseline: what a hand-written raylib loop must do to show the same animated characters, and
/// nothing more. Each frame it samples every character's state pose, turns its fifteen bones into
/// matrices down the skeleton, places each part on its bone, culls whole characters, and draws the
/// copies of one mesh in one instanced call with a colour each, with the host's lit shader, meshes,
/// sky and projection. Only what the host keeps still (the ground) stays a fixed list.
/// </summary>
internal static class PlainLoop
{
    public readonly record struct Shape(PrimitiveMesh Mesh, Color Color, Vector3 Emission, Matrix4x4 Model);

    /// <summary>A part of a character: the bone it rides, and its placement on that bone.</summary>
    public readonly record struct Part(int Bone, PrimitiveMesh Mesh, Matrix4x4 OnBone, Vector4 Color, Vector4 Emission);

    /// <summary>One character as the plain loop drives it: its state's pose and clock, skeleton and parts.</summary>
    public sealed class Body
    {
        public required PoseSampler Sampler { get; init; }
        public required float Time { get; set; }
        public required float Rate { get; init; }
        public required float Length { get; init; }
        public required bool Loop { get; init; }
        public required Matrix4x4 Model { get; init; }
        public required Vector3[] Rest { get; init; }
        public required int[] Parent { get; init; }
        public required Part[] Parts { get; init; }
        public required Vector3 Center { get; init; }
        public required float Radius { get; init; }
    }

    public sealed record Scene(List<Shape> Still, List<Body> Bodies)
    {
        public int Meshes => Still.Count + Bodies.Sum(b => b.Parts.Length);
    }

    /// <summary>The scene as the host left it: the characters with their states and clocks, and what does not move.</summary>
    public static Scene Snapshot(World world)
    {
        var still = new List<Shape>();
        var bodies = new List<Body>();
        var onBodies = new HashSet<MeshRenderer>();
        foreach (var c in world.FindAll<AnimationController>())
        {
            if (c.Rig is not { } rig || c.Graph?.Find(c.CurrentStateName) is not { Pose: { } sampler } def)
            {
                continue;
            }
            var bones = Enumerable.Range(0, HumanoidPose.BoneCount).Select(b => rig[(HumanBone)b]).ToArray();
            var parts = new List<Part>();
            foreach (var r in rig.Root.GetComponentsInChildren<MeshRenderer>())
            {
                if (!r.IsActiveAndEnabled || !r.Visible)
                {
                    continue;
                }
                // The nearest bone above the part; the chain between them never moves.
                var onBone = Matrix4x4.Identity;
                var t = r.Transform;
                var bone = -1;
                for (; t is not null && (bone = Array.IndexOf(bones, t)) < 0; t = t.Parent)
                {
                    onBone *= Local(t);
                }
                if (bone < 0)
                {
                    continue;
                }
                var m = r.DrawnMaterial;
                var glow = m.IsKeywordEnabled(Material.EmissionKeyword) ? m.EmissionColor : Color.Black;
                parts.Add(new Part(bone, r.Mesh, onBone, new Vector4(m.Color.R, m.Color.G, m.Color.B, m.Color.A), new Vector4(glow.R, glow.G, glow.B, 0f)));
                onBodies.Add(r);
            }
            var model = rig.Model.Transform.WorldMatrix;
            var scale = rig.Body.Scale;
            bodies.Add(new Body
            {
                Sampler = sampler,
                Time = c.StateTime,
                Rate = c.Speed * def.Speed,
                Length = def.Length,
                Loop = def.Loop,
                Model = model,
                Rest = bones.Select((b, i) => i == (int)HumanBone.Hips ? new Vector3(0, rig.HipHeight, 0) : b.LocalPosition).ToArray(),
                Parent = bones.Select(b => Array.IndexOf(bones, b.Parent)).ToArray(),
                Parts = [.. parts],
                Center = Vector3.Transform(new Vector3(0, rig.HipHeight, 0), model),
                Radius = 1.6f * scale,
            });
        }
        foreach (var r in world.FindAll<MeshRenderer>())
        {
            if (r.IsActiveAndEnabled && r.Visible && !onBodies.Contains(r))
            {
                var m = r.DrawnMaterial;
                var glow = m.IsKeywordEnabled(Material.EmissionKeyword) ? m.EmissionColor : Color.Black;
                still.Add(new Shape(r.Mesh, m.Color, new Vector3(glow.R, glow.G, glow.B), FlatScale.Drawable(r.Transform.WorldMatrix)));
            }
        }
        return new Scene(still, bodies);
    }

    private static Matrix4x4 Local(Transform t)
    {
        var m = Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation);
        m.Translation = t.LocalPosition;
        return m;
    }

    /// <summary>
    /// Milliseconds of each measured frame, drawn in the window already open, and the thread's CPU
    /// milliseconds a measured frame; the last frame saved to <paramref name="shot"/> if given.
    /// </summary>
    public static unsafe (List<double> Times, double Cpu) Run(Scene scene, Camera cam, Light sun, RenderEnvironment env, string? shot = null)
    {
        var times = new List<double>(Frames.Total);
        var cpuFrom = 0.0;
        var cpu = 0.0;
        var meshes = new PrimitiveMeshes();
        var shader = new LitShader();
        var material = Raylib.LoadMaterialDefault();
        material.Shader = shader.Plain.Shader;
        var white = material.Maps[(int)MaterialMapIndex.Albedo].Texture;
        var kinds = Enum.GetValues<PrimitiveMesh>().Length;
        var runs = Enumerable.Range(0, kinds).Select(_ => new InstanceRun()).ToArray();
        var still = scene.Still.Select(s => (s.Mesh, Copy: new InstanceData(s.Model, new Vector4(s.Color.R, s.Color.G, s.Color.B, s.Color.A), new Vector4(s.Emission, 0f)))).ToArray();
        var pose = new HumanoidPose();
        var world = new Matrix4x4[HumanoidPose.BoneCount];
        var eye = cam.Transform.Position;
        var fwd = cam.Transform.Forward;
        var up = cam.Transform.Up;
        var w = Raylib.GetScreenWidth();
        var h = Raylib.GetScreenHeight();
        var frustum = Frustum.Of(cam);
        var sky = Color.Lerp(cam.Background, Color.Black, 0.12f).ToRaylib();
        var horizon = Color.Lerp(cam.Background, env.FogColor, 0.5f).ToRaylib();
        var clock = Stopwatch.StartNew();
        try
        {
            for (var frame = 1; frame <= Frames.Total; frame++)
            {
                var start = clock.Elapsed.TotalMilliseconds;
                var dt = frame == 1 ? 1f / 60f : Raylib.GetFrameTime();
                // First, as the host draws them (in the order they came): the ground drawn first is
                // covered by the bodies afterwards, and that overdraw is part of the host's picture.
                foreach (var (mesh, copy) in still)
                {
                    runs[(int)mesh].Add(copy);
                }
                foreach (var b in scene.Bodies)
                {
                    b.Time += dt * b.Rate;
                    if (!frustum.Intersects(b.Center, b.Radius))
                    {
                        continue;
                    }
                    pose.Clear();
                    b.Sampler(pose, b.Loop || b.Length <= 0f ? b.Time : MathF.Min(b.Time, b.Length));
                    for (var i = 0; i < HumanoidPose.BoneCount; i++)
                    {
                        var local = Matrix4x4.CreateFromQuaternion(MathUtil.FromEuler(pose.Angles[i]));
                        local.Translation = i == (int)HumanBone.Hips ? b.Rest[i] + pose.HipsOffset : b.Rest[i];
                        world[i] = local * (b.Parent[i] < 0 ? b.Model : world[b.Parent[i]]);
                    }
                    foreach (ref readonly var p in b.Parts.AsSpan())
                    {
                        runs[(int)p.Mesh].Add(new InstanceData(p.OnBone * world[p.Bone], p.Color, p.Emission));
                    }
                }

                Raylib.BeginDrawing();
                Raylib.ClearBackground(cam.Background.ToRaylib());
                Raylib.DrawRectangleGradientV(0, 0, w, h, sky, horizon);
                Rlgl.DrawRenderBatchActive();
                Raylib.BeginMode3D(new Camera3D(eye, eye + fwd, up, cam.FieldOfView, CameraProjection.Perspective));
                Rlgl.SetMatrixProjection(Raymath.MatrixPerspective(cam.FieldOfView * MathUtil.Deg2Rad, w / (float)h, cam.NearClip, cam.FarClip));
                // The host's view: mirrored left to right, so the other faces are the culled ones.
                Rlgl.SetMatrixModelView(Raymath.MatrixMultiply(Raymath.MatrixLookAt(eye, eye + fwd, up), Raymath.MatrixScale(-1f, 1f, 1f)));
                Rlgl.SetCullFace(0);
                shader.SetScene(env, eye, sun, []);
                for (var k = 0; k < kinds; k++)
                {
                    var copies = runs[k].Items;
                    if (copies.Length >= SceneRenderer.InstanceThreshold)
                    {
                        shader.Instanced.DrawInstances(meshes[(PrimitiveMesh)k], white, copies);
                    }
                    else
                    {
                        foreach (ref readonly var c in copies)
                        {
                            shader.Plain.SetEmission(new Vector3(c.Emission.X, c.Emission.Y, c.Emission.Z));
                            material.Maps[(int)MaterialMapIndex.Albedo].Color = new Color(c.Color.X, c.Color.Y, c.Color.Z, c.Color.W).ToRaylib();
                            Raylib.DrawMesh(meshes[(PrimitiveMesh)k], material, Matrix4x4.Transpose(c.Model));
                        }
                    }
                    runs[k].Clear();
                }
                Raylib.EndMode3D();
                Rlgl.SetCullFace(1);
                if (frame == Frames.Total && shot is not null)
                {
                    var image = UiRenderer.Capture();
                    Raylib.ExportImage(image, shot);
                    Raylib.UnloadImage(image);
                }
                Raylib.EndDrawing();
                if (frame > Frames.Warmup)
                {
                    times.Add(clock.Elapsed.TotalMilliseconds - start);
                }
                if (frame == Frames.Warmup)
                {
                    cpuFrom = ThreadClock.Now();
                }
                else if (frame == Frames.Total)
                {
                    cpu = (ThreadClock.Now() - cpuFrom) / (Frames.Total - Frames.Warmup);
                }
            }
        }
        finally
        {
            meshes.Dispose();
            shader.Dispose();
        }
        return (times, cpu);
    }
}
