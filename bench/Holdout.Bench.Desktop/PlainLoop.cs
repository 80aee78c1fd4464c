using System.Diagnostics;
using System.Numerics;
using Holdout.Platform;
using Holdout.Platform.Desktop;
using Raylib_cs;
using Camera = Holdout.Platform.Camera;
using Color = Holdout.Platform.Color;

namespace Holdout.Bench.Desktop;

/// <summary>
/// The baseline: raylib drawing a fixed list of meshes with the host's lit shader and meshes, the
/// copies of one mesh in one instanced call with a colour each as the host does it, and nothing else.
/// </summary>
internal static class PlainLoop
{
    public readonly record struct Shape(PrimitiveMesh Mesh, Color Color, Matrix4x4 Model);

    /// <summary>The meshes the host drew in its last frame: visible, inside the camera's view.</summary>
    public static List<Shape> Snapshot(World world, Camera cam)
    {
        var frustum = Frustum.Of(cam);
        var list = new List<Shape>();
        foreach (var r in world.FindAll<MeshRenderer>())
        {
            if (!r.IsActiveAndEnabled || !r.Visible)
            {
                continue;
            }
            var m = FlatScale.Drawable(r.Transform.WorldMatrix);
            var (c, radius) = Frustum.BoundsOf(m);
            if (frustum.Intersects(c, radius))
            {
                list.Add(new Shape(r.Mesh, r.DrawnMaterial.Color, m));
            }
        }
        return list;
    }

    /// <summary>Milliseconds of each measured frame, drawn in the window already open.</summary>
    public static unsafe List<double> Run(List<Shape> shapes, Camera cam, Light sun, RenderEnvironment env)
    {
        var times = new List<double>();
        var meshes = new PrimitiveMeshes();
        var shader = new LitShader();
        var material = Raylib.LoadMaterialDefault();
        material.Shader = shader.Plain.Shader;
        var white = material.Maps[(int)MaterialMapIndex.Albedo].Texture;
        var groups = shapes.GroupBy(s => s.Mesh)
            .Select(g => (Mesh: g.Key, Copies: g.Select(s => new InstanceData(s.Model, new Vector4(s.Color.R, s.Color.G, s.Color.B, s.Color.A), Vector4.Zero)).ToArray()))
            .ToList();
        var eye = cam.Transform.Position;
        var view = new Camera3D(eye, eye + cam.Transform.Forward, cam.Transform.Up, cam.FieldOfView, CameraProjection.Perspective);
        var clock = Stopwatch.StartNew();
        try
        {
            for (var frame = 1; frame <= Frames.Total; frame++)
            {
                var start = clock.Elapsed.TotalMilliseconds;
                Raylib.BeginDrawing();
                Raylib.ClearBackground(new Raylib_cs.Color(150, 180, 220, 255));
                Raylib.BeginMode3D(view);
                shader.SetScene(env, eye, sun, []);
                foreach (var (mesh, copies) in groups)
                {
                    if (copies.Length >= SceneRenderer.InstanceThreshold)
                    {
                        shader.Instanced.DrawInstances(meshes[mesh], white, copies);
                    }
                    else
                    {
                        foreach (var c in copies)
                        {
                            material.Maps[(int)MaterialMapIndex.Albedo].Color = new Color(c.Color.X, c.Color.Y, c.Color.Z, c.Color.W).ToRaylib();
                            Raylib.DrawMesh(meshes[mesh], material, Matrix4x4.Transpose(c.Model));
                        }
                    }
                }
                Raylib.EndMode3D();
                Raylib.EndDrawing();
                if (frame > Frames.Warmup)
                {
                    times.Add(clock.Elapsed.TotalMilliseconds - start);
                }
            }
        }
        finally
        {
            meshes.Dispose();
            shader.Dispose();
        }
        return times;
    }
}
