/*
 * Checks the processor-side baking that turns copies of simple meshes into corners and indices in
 * world space, mostly by comparing it with a plainer way to the same result. A BakedRuns is told
 * the eye through View, then Bake takes a mesh with its copies and returns two counts, which say
 * how much of Vertices (or Points, for box outlines) and Indices belongs to that bake. Place
 * gathers several runs into one PlacedRuns, and Ahead shares a long run with a worker that writes
 * into memory opened by the caller; both must match what Bake gives. The last class checks which
 * sizes of shape count as big enough for a low-quality shadow.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Holdout.Platform;
using Holdout.Platform.Desktop;

namespace Holdout.Desktop.Tests;

/// <summary>
/// The software renderer's batches: shared corners drawn by index, and copies placed in the world on
/// the processor with only the faces the eye sees. No window needed.
/// </summary>
public class BakedRunsTests
{
    public static TheoryData<PrimitiveMesh> Solids => new() { PrimitiveMesh.Box, PrimitiveMesh.Sphere, PrimitiveMesh.Capsule, PrimitiveMesh.Cylinder, PrimitiveMesh.Cone, PrimitiveMesh.Ring };

    /// <summary>
    /// Index has to keep the order of the triangles and of their corners: corner k of triangle t is
    /// looked up at t * 3 + k, so the second corner of triangle 5 is at index 16.
    /// </summary>
    [Theory]
    [MemberData(nameof(Solids))]
    public void Indexed_corners_give_back_every_triangle_with_fewer_corners(PrimitiveMesh kind)
    {
        var tris = PrimitiveMeshes.Build(kind);
        var (corners, indices) = PrimitiveMeshes.Index(tris);
        Assert.Equal(tris.Count * 3, indices.Count);
        Assert.True(corners.Count < tris.Count * 3, $"{kind}: {corners.Count} corners for {tris.Count} triangles");
        for (var t = 0; t < tris.Count; t++)
        {
            var (a, b, c) = tris[t];
            // The expected normal comes from the winding alone. A triangle without area would give
            // NaN here, and the distance check below would then fail, so Build must not return
            // one.
            var n = Vector3.Normalize(Vector3.Cross(b.P - a.P, c.P - a.P));
            foreach (var (v, k) in new[] { (a, 0), (b, 1), (c, 2) })
            {
                var corner = corners[indices[t * 3 + k]];
                Assert.Equal(v.P, corner.P);
                Assert.Equal(v.Uv, corner.Uv);
                // A corner shared by two faces would carry one face's normal to the other.
                Assert.True(Vector3.Distance(n, corner.N) < 1e-3f, $"{kind}: triangle {t} takes a normal {corner.N} for its own {n}");
            }
        }
        if (kind == PrimitiveMesh.Box)
        {
            // Six faces with four corners each make 24, against 36 for twelve separate triangles.
            // Sharing by position alone would leave 8, but each of those would need three normals
            // at once.
            Assert.Equal(24, corners.Count);
        }
    }

    /// <summary>
    /// Vectors are rows here, so the leftmost matrix applies first. The last two models end in a
    /// matrix that drops height: (0, 1, 0) lands at (-0.39, 0.01, -0.58). It has no inverse, so
    /// baking must cope with models that cannot be inverted. The mirrored one has a negative
    /// determinant, which reverses the winding of its triangles.
    /// </summary>
    public static TheoryData<string, Matrix4x4> Placements => new()
    {
        { "unmoved", Matrix4x4.Identity },
        { "stretched and turned", Matrix4x4.CreateScale(0.3f, 1.4f, 0.2f) * Matrix4x4.CreateFromYawPitchRoll(0.7f, -0.4f, 0.25f) * Matrix4x4.CreateTranslation(1f, 0.5f, -2f) },
        { "mirrored", Matrix4x4.CreateScale(-0.5f, 0.8f, 0.6f) * Matrix4x4.CreateRotationY(1.1f) * Matrix4x4.CreateTranslation(-1f, 0f, 1f) },
        { "flattened like a shadow", Matrix4x4.CreateRotationZ(0.3f) * new Matrix4x4(1, 0, 0, 0, -0.4f, 0, -0.6f, 0, 0, 0, 1, 0, 0.01f, 0.01f, 0.02f, 1) },
        { "a bus's shadow", Matrix4x4.CreateScale(9f, 3f, 2.6f) * Matrix4x4.CreateRotationY(1.5f) * Matrix4x4.CreateTranslation(-12f, 1.6f, 12f) * new Matrix4x4(1, 0, 0, 0, -0.4f, 0, -0.6f, 0, 0, 0, 1, 0, 0.01f, 0.01f, 0.02f, 1) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void A_copy_keeps_exactly_the_triangles_turned_to_the_eye_with_their_corners_placed(string name, Matrix4x4 model)
    {
        var eyes = new[] { new Vector3(0.3f, 6f, -7f), new Vector3(-4f, 2f, 3f), new Vector3(5f, -1f, 0.5f) };
        foreach (var kind in new[] { PrimitiveMesh.Box, PrimitiveMesh.Capsule, PrimitiveMesh.Cone })
        {
            foreach (var eye in eyes)
            {
                var runs = new BakedRuns();
                // The view looks from the eye to the origin, not at the copy. The expected list
                // below uses only the eye's position, so in perspective the direction must not
                // change which triangles are kept.
                runs.View(eye, Vector3.Normalize(-eye), orthographic: false);
                var copy = new InstanceData(model, new Vector4(0.2f, 0.4f, 0.6f, 1f), new Vector4(0.1f, 0f, 0f, 0f));
                var (vertexCount, indexCount) = runs.Bake(kind, [copy]);

                // What the renderer's own culling keeps: triangles wound counter-clockwise seen from the eye.
                var expected = new List<(Vector3, Vector3, Vector3)>();
                foreach (var (a, b, c) in PrimitiveMeshes.Build(kind))
                {
                    var (pa, pb, pc) = (Vector3.Transform(a.P, model), Vector3.Transform(b.P, model), Vector3.Transform(c.P, model));
                    // The cross product points to the side from which the placed corners run
                    // counter-clockwise, and a positive dot product means the eye is on that side.
                    // Winding is taken after the model is applied, so a mirrored copy is judged by
                    // its reversed triangles. Triangles seen edge-on or flattened to a line give
                    // about zero and are left out.
                    if (Vector3.Dot(Vector3.Cross(pb - pa, pc - pa), eye - pa) > 1e-6f)
                    {
                        expected.Add((pa, pb, pc));
                    }
                }
                var v = runs.Vertices[..vertexCount];
                var kept = runs.Indices[..indexCount].ToArray();
                // The counts are compared first, because the membership check below would not
                // notice a triangle that had been dropped.
                Assert.True(expected.Count * 3 == indexCount, $"{name} {kind} from {eye}: {indexCount / 3} triangles kept, {expected.Count} face the eye");
                for (var t = 0; t < kept.Length; t += 3)
                {
                    var (pa, pb, pc) = (v[kept[t]].Position, v[kept[t + 1]].Position, v[kept[t + 2]].Position);
                    // Corners are compared in order, so a kept triangle must start at the same
                    // corner as in Build: (b, c, a) instead of (a, b, c) would fail even though it
                    // covers the same ground.
                    Assert.Contains(expected, e => Vector3.Distance(e.Item1, pa) < 1e-4f && Vector3.Distance(e.Item2, pb) < 1e-4f && Vector3.Distance(e.Item3, pc) < 1e-4f);
                }
                foreach (ref readonly var corner in v)
                {
                    Assert.Equal(copy.Color, corner.Color);
                    // Emission keeps the first three components of the copy's second vector.
                    Assert.Equal(new Vector3(0.1f, 0f, 0f), corner.Emission);
                }
            }
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Normals_stand_square_to_their_faces_and_point_out_even_from_a_mirrored_copy(bool mirrored)
    {
        // The scale differs on each axis, so normals turned by the model matrix like ordinary
        // directions would lean away from their faces. The negative x scale also reverses the
        // winding, which would point a normal taken from the placed corners inwards.
        var model = Matrix4x4.CreateScale(mirrored ? -0.4f : 0.4f, 1.5f, 0.25f) * Matrix4x4.CreateFromYawPitchRoll(0.6f, 0.3f, -0.2f) * Matrix4x4.CreateTranslation(2f, 1f, 0f);
        // The mesh's own origin is the middle of the box, so this gives (2, 1, 0), the point that
        // outward normals must turn away from.
        var centre = Vector3.Transform(Vector3.Zero, model);
        foreach (var eye in new[] { new Vector3(2f, 8f, -6f), new Vector3(-5f, 0f, 2f), new Vector3(6f, -3f, 5f) })
        {
            var runs = new BakedRuns();
            runs.View(eye, Vector3.Normalize(centre - eye), orthographic: false);
            var (_, indexCount) = runs.Bake(PrimitiveMesh.Box, [new InstanceData(model, Vector4.One, Vector4.Zero)]);
            var v = runs.Vertices;
            var kept = runs.Indices[..indexCount];
            // Without this, a bake that kept nothing would skip the loop and pass.
            Assert.True(indexCount > 0);
            for (var t = 0; t < kept.Length; t += 3)
            {
                var (a, b, c) = (v[kept[t]], v[kept[t + 1]], v[kept[t + 2]]);
                // Normalised before use, so the test judges the direction of the baked normal and
                // not its length.
                var n = Vector3.Normalize(a.Normal);
                Assert.True(MathF.Abs(Vector3.Dot(n, Vector3.Normalize(b.Position - a.Position))) < 1e-4f);
                // Being square to two edges that leave the same corner is enough to be square to
                // the whole triangle.
                Assert.True(MathF.Abs(Vector3.Dot(n, Vector3.Normalize(c.Position - a.Position))) < 1e-4f);
                // The mean of the corners lies on the face, so its offset from the centre has a
                // positive part along an outward normal. On an unscaled box the face at x = 0.5
                // gives 0.5, and an inward normal would give -0.5.
                Assert.True(Vector3.Dot(n, (a.Position + b.Position + c.Position) / 3f - centre) > 0f, $"a face of the {(mirrored ? "mirrored" : "plain")} box turns its normal inwards");
            }
        }
    }

    [Theory]
    // Straight on, a box shows one face; from a corner, three; an orthographic view along an axis, one.
    [InlineData(0f, 0f, -10f, false, 1)]
    [InlineData(-6f, 6f, -6f, false, 3)]
    [InlineData(0f, 5f, 0f, true, 1)]
    public void A_box_shows_the_faces_a_viewer_there_would_see(float x, float y, float z, bool orthographic, int faces)
    {
        var runs = new BakedRuns();
        var eye = new Vector3(x, y, z);
        runs.View(eye, Vector3.Normalize(-eye), orthographic);
        // Two copies go into one bake to show that their counts add up. The second is moved by
        // only 0.2, so the same faces show: from straight ahead, the eye at x = 0 is still between
        // its sides at -0.3 and 0.7.
        var (vertexCount, indexCount) = runs.Bake(PrimitiveMesh.Box, [new InstanceData(Matrix4x4.Identity, Vector4.One, Vector4.Zero), new InstanceData(Matrix4x4.CreateTranslation(0.2f, 0f, 0f), Vector4.One, Vector4.Zero)]);
        // Each visible face takes two triangles, so six indices on four corners. The view from a
        // corner gives 2 * 3 * 6 = 36 indices and 24 corners.
        Assert.Equal(2 * faces * 6, indexCount);
        Assert.Equal(2 * faces * 4, vertexCount);
    }
}

/// <summary>
/// The cheaper layouts of boxes, each held against the plain one (every face with corners of its
/// own): the same surface, wound the same way, lit the same.
/// </summary>
public class BakedBoxTests
{
    private static readonly Vector3[] Eyes = [new(0.3f, 6f, -7f), new(-4f, 2f, 3f), new(5f, -1f, 0.5f), new(0.5f, 9f, 0.2f)];

    /// <summary>
    /// These models all keep some thickness, the thinnest being 0.001, because the test tells faces
    /// apart by their normals. Boxes pressed flat are tested separately.
    /// </summary>
    public static TheoryData<string, Matrix4x4> Solid => new()
    {
        { "unmoved", Matrix4x4.Identity },
        { "stretched and turned", Matrix4x4.CreateScale(0.3f, 1.4f, 0.2f) * Matrix4x4.CreateFromYawPitchRoll(0.7f, -0.4f, 0.25f) * Matrix4x4.CreateTranslation(1f, 0.5f, -2f) },
        { "mirrored", Matrix4x4.CreateScale(-0.5f, 0.8f, 0.6f) * Matrix4x4.CreateRotationY(1.1f) * Matrix4x4.CreateTranslation(-1f, 0f, 1f) },
        { "a thin plate", Matrix4x4.CreateScale(0.6f, 0.001f, 0.4f) * Matrix4x4.CreateRotationX(0.2f) },
    };

    /// <summary>
    /// Bakes one copy with a fresh BakedRuns and unrolls the indices into triangles. The whole last
    /// corner is kept beside the positions, since with shared corners that is the one carrying the
    /// face's normal, colour and glow.
    /// </summary>
    private static (List<(Vector3 A, Vector3 B, Vector3 C, BakedVertex Last)> Triangles, int Corners) Baked(PrimitiveMesh mesh, Matrix4x4 model, Vector3 eye, BakeStyle style, bool orthographic = false)
    {
        var runs = new BakedRuns();
        runs.View(eye, Vector3.Normalize(-eye), orthographic);
        var (vertexCount, indexCount) = runs.Bake(mesh, [new InstanceData(model, new Vector4(0.2f, 0.4f, 0.6f, 1f), new Vector4(0.1f, 0f, 0.3f, 0f))], style);
        var i = runs.Indices[..indexCount];
        var list = new List<(Vector3, Vector3, Vector3, BakedVertex)>();
        for (var t = 0; t < i.Length; t += 3)
        {
            // Shadow outlines of boxes are read from Points instead of Vertices, so their Last is
            // a default value and must not be used for normals or colours.
            if (style == BakeStyle.Shadow && mesh == PrimitiveMesh.Box)
            {
                // Outlines are corners alone.
                var p = runs.Points[..vertexCount];
                list.Add((p[i[t]], p[i[t + 1]], p[i[t + 2]], default));
                continue;
            }
            var v = runs.Vertices[..vertexCount];
            list.Add((v[i[t]].Position, v[i[t + 1]].Position, v[i[t + 2]].Position, v[i[t + 2]]));
        }
        return (list, vertexCount);
    }

    /// <summary>
    /// The length of this vector is the triangle's area and its direction is the side it is wound
    /// towards: (0,0,0), (1,0,0), (0,1,0) gives (0, 0, 0.5).
    /// </summary>
    private static Vector3 Area((Vector3 A, Vector3 B, Vector3 C, BakedVertex) t) => Vector3.Cross(t.B - t.A, t.C - t.A) / 2f;

    [Theory]
    [MemberData(nameof(Solid))]
    public void Boxes_sharing_corners_cover_each_face_as_before_and_light_it_from_its_last_corner(string name, Matrix4x4 model)
    {
        // Each eye is tried twice, first as a point in perspective and then as a direction for an
        // orthographic view. The two can show different faces of the same box.
        foreach (var (eye, orthographic) in Eyes.Select(e => (e, false)).Concat(Eyes.Select(e => (e, true))))
        {
            var (before, beforeCorners) = Baked(PrimitiveMesh.Box, model, eye, BakeStyle.Textured, orthographic);
            var (shared, sharedCorners) = Baked(PrimitiveMesh.Box, model, eye, BakeStyle.Plain, orthographic);
            Assert.Equal(before.Count, shared.Count);
            // Grouping compares normals exactly, so both triangles of a face must carry the very
            // same normal. Corner counts follow from the faces: one has 4, two sharing an edge
            // have 4 + 4 - 2 = 6, and three have the box's 8 without the hidden one, 7.
            var faces = before.GroupBy(t => t.Last.Normal).ToList();
            // A box seen from outside shows one, two or three faces, which meet at their edges.
            Assert.Equal(faces.Count switch { 1 => 4, 2 => 6, _ => 7 }, sharedCorners);
            // A single face has four corners in either layout, so only two or three faces can save
            // any.
            Assert.True(sharedCorners < beforeCorners || faces.Count == 1, $"{name} from {eye}");
            foreach (var face in faces)
            {
                var normal = face.Key;
                // The match is exact here too: the shared layout must store the same normal, bit
                // for bit, in the last corner of each triangle.
                var own = shared.Where(t => t.Last.Normal == normal).ToList();
                Assert.True(own.Count == face.Count(), $"{name} from {eye}: a face of normal {normal} takes {own.Count} triangles for {face.Count()}");
                var plane = face.First().A;
                foreach (var t in own)
                {
                    // On the face's plane, wound the same way, carrying the copy's colour and glow.
                    foreach (var p in new[] { t.A, t.B, t.C })
                    {
                        Assert.True(MathF.Abs(Vector3.Dot(Vector3.Normalize(normal), p - plane)) < 1e-4f, $"{name} from {eye}: a corner off its face");
                    }
                    // An orthographic view runs along -eye, so the direction back to the viewer is
                    // the same for the whole box. In perspective it depends on where the triangle
                    // stands. Only the sign counts, so neither is normalised.
                    Assert.True(Vector3.Dot(Area(t), orthographic ? eye : eye - t.A) > 0f, $"{name} from {eye}: a triangle turned away");
                    Assert.Equal(new Vector4(0.2f, 0.4f, 0.6f, 1f), t.Last.Color);
                    Assert.Equal(new Vector3(0.1f, 0f, 0.3f), t.Last.Emission);
                }
                var area = face.Sum(t => Area(t).Length());
                // The allowed difference grows with the face: 0.0002 for an area of 2.
                Assert.Equal(area, own.Sum(t => Area(t).Length()), area * 1e-4f);
            }
        }
    }

    public static TheoryData<string, Matrix4x4> Flattened
    {
        // Flatten moves a point to the given height and slides it by kx and kz for each unit it
        // stood above that. With (0.4, 0.6, 0.02), the point (0, 1.02, 0) lands at (-0.4, 0.02,
        // -0.6), and a point already at that height stays where it is.
        get
        {
            // The sun's fall per unit of height, as the renderer flattens casters onto the ground.
            static Matrix4x4 Flatten(float kx, float kz, float height) => new(1, 0, 0, 0, -kx, 0, -kz, 0, 0, 0, 1, 0, kx * height, height, kz * height, 1);
            // The post is the degenerate case: with no slant its sides collapse to lines and the
            // shadow is just its 0.1 by 0.1 top, yet the outline must still have six corners and
            // four triangles.
            return new()
            {
                { "a torso", Matrix4x4.CreateScale(0.44f, 0.58f, 0.24f) * Matrix4x4.CreateFromYawPitchRoll(0.7f, 0.1f, 0f) * Matrix4x4.CreateTranslation(1f, 1.2f, 3f) * Flatten(0.4f, 0.6f, 0.02f) },
                { "a bus", Matrix4x4.CreateScale(9f, 3f, 2.6f) * Matrix4x4.CreateRotationY(1.5f) * Matrix4x4.CreateTranslation(-12f, 1.6f, 12f) * Flatten(-0.4f, 0.6f, 0.01f) },
                { "a mirrored arm", Matrix4x4.CreateScale(-0.12f, 0.31f, 0.12f) * Matrix4x4.CreateFromYawPitchRoll(-0.3f, 1.2f, 0.4f) * Matrix4x4.CreateTranslation(0f, 1f, 0f) * Flatten(0.3f, -0.2f, 0.015f) },
                { "a post straight under the sun", Matrix4x4.CreateScale(0.1f, 3f, 0.1f) * Matrix4x4.CreateTranslation(2f, 1.5f, 0f) * Flatten(0f, 0f, 0.02f) },
            };
        }
    }

    [Theory]
    [MemberData(nameof(Flattened))]
    public void A_flattened_box_is_drawn_as_its_outline_covering_just_what_its_faces_did(string name, Matrix4x4 model)
    {
        foreach (var eye in Eyes)
        {
            // Opposite faces of a flattened box are wound opposite ways, so culling leaves at most
            // one of each pair. Those that remain cover the shadow once, which is why their summed
            // area can be compared with the outline's.
            var (faces, _) = Baked(PrimitiveMesh.Box, model, eye, BakeStyle.Textured);
            var (outline, corners) = Baked(PrimitiveMesh.Box, model, eye, BakeStyle.Shadow);
            // A box pressed flat along one direction has a six-sided outline, and six corners
            // split into four triangles.
            Assert.Equal(6, corners);
            Assert.Equal(4, outline.Count);
            // Adding the area vectors lets the large triangles set the direction, so slivers
            // cannot upset it. It follows the eye: the one at y = -1 is below the ground, so there
            // it points down.
            var up = Vector3.Normalize(outline.Select(Area).Aggregate(Vector3.Add));
            Assert.True(Vector3.Dot(up, eye - outline[0].A) > 0f, $"{name} from {eye}: the outline turns from the eye");
            foreach (var t in outline)
            {
                // Every triangle wound alike (one next to the sun's edge may have no area).
                Assert.True(Vector3.Dot(Area(t), up) >= -1e-6f, $"{name} from {eye}: a triangle wound the other way");
            }
            // The faces lie inside the outline and fill it: the same ground darkened.
            var ring = outline.Select(t => t.A).Append(outline[^1].B).Append(outline[0].C).ToList();
            // The ring reads the outline as a fan around its last corner. From (0,1,5), (1,2,5),
            // (2,3,5), (3,4,5) it takes the first corners 0 to 3, then 4 from the last triangle
            // and 5 from the first. Another split of the outline would need the ring built
            // differently.
            foreach (var p in faces.SelectMany(t => new[] { t.A, t.B, t.C }))
            {
                for (var i = 0; i < ring.Count; i++)
                {
                    var (a, b) = (ring[i], ring[(i + 1) % ring.Count]);
                    // A point is inside a convex outline when it is on the inner side of each
                    // edge, with the modulo closing the ring from corner 5 back to 0. The
                    // tolerance is an area, so along an edge 2 long it allows a distance of
                    // 0.00005.
                    Assert.True(Vector3.Dot(Vector3.Cross(b - a, p - a), up) >= -1e-4f, $"{name} from {eye}: a face reaches past the outline");
                }
            }
            var area = faces.Sum(t => Area(t).Length());
            // Lying inside the outline and having the same area together mean that the faces fill
            // it. The fixed floor keeps very small shadows from being held to less than rounding
            // allows.
            Assert.Equal(area, outline.Sum(t => Area(t).Length()), Math.Max(area * 1e-4f, 1e-6f));
        }
    }
}

/// <summary>Copies placed ahead of their draw (on a worker) against the same copies baked at the draw.</summary>
public class PlacedRunsTests
{
    private static InstanceData[] Crowd(int count, bool flattened)
    {
        var flatten = new Matrix4x4(1, 0, 0, 0, -0.4f, 0, -0.6f, 0, 0, 0, 1, 0, 0.01f, 0.01f, 0.02f, 1);
        return Enumerable.Range(0, count).Select(i =>
        {
            // Sizes, turns and places come from the index alone, so a crowd can be built again
            // exactly. The copies stand in rows of 50, and i / 50 is a whole-number division: copy
            // 123 is in row 2, at x = -2 and z = 3.
            var m = Matrix4x4.CreateScale(0.2f + i % 7 * 0.05f, 0.3f + i % 5 * 0.1f, 0.25f) * Matrix4x4.CreateFromYawPitchRoll(i * 0.37f, i % 3 * 0.2f, 0f)
                * Matrix4x4.CreateTranslation(i % 50 - 25f, 0.6f, i / 50 * 1.5f);
            return new InstanceData(flattened ? m * flatten : m, new Vector4(i % 9 / 9f, 0.4f, 0.6f, 1f), new Vector4(i % 2 * 0.3f, 0f, 0f, 0f));
        }).ToArray();
    }

    [Theory]
    // Boxes' shadow outlines past one call's corners, other shadows, plain boxes past one call, textured spheres.
    [InlineData(PrimitiveMesh.Box, "Shadow", 3000, true)]
    [InlineData(PrimitiveMesh.Capsule, "Shadow", 400, true)]
    [InlineData(PrimitiveMesh.Box, "Plain", 6000, false)]
    [InlineData(PrimitiveMesh.Sphere, "Textured", 300, false)]
    public void Placed_ahead_gives_each_call_the_corners_and_indices_baked_at_the_draw(PrimitiveMesh mesh, string styleName, int count, bool flattened)
    {
        var style = Enum.Parse<BakeStyle>(styleName);
        var eye = new Vector3(0.5f, 14f, -18f);
        var forward = Vector3.Normalize(new Vector3(0, 0, 5) - eye);
        var copies = Crowd(count, flattened);
        var placer = new BakedRuns();
        placer.View(eye, forward, orthographic: false);
        // One PlacedRuns takes all three runs, so their corners and indices lie one after another
        // in the same arrays, and Draws says where each call begins.
        var placed = new PlacedRuns();
        // Runs placed before and after show that none writes over another.
        var runs = new (PrimitiveMesh Mesh, BakeStyle Style, InstanceData[] Copies)[]
        {
            (PrimitiveMesh.Cylinder, BakeStyle.Shadow, Crowd(3, true)),
            (mesh, style, copies),
            (PrimitiveMesh.Box, BakeStyle.Shadow, Crowd(5, true)),
        };
        foreach (var (m, st, c) in runs)
        {
            placer.Place(placed, m, c, st);
        }

        // The reference is a separate BakedRuns with the same view, so its bakes cannot disturb
        // what the placer has written.
        var reference = new BakedRuns();
        reference.View(eye, forward, orthographic: false);
        var next = 0;
        foreach (var (m, st, c) in runs)
        {
            var outlines = m == PrimitiveMesh.Box && st == BakeStyle.Shadow;
            // A call takes as many copies as its 16-bit indices reach, as a draw cuts them.
            var perCall = BakedRuns.MaxCorners / PrimitiveMeshes.Shapes[(int)m].Corners.Length;
            // A copy is not split between calls, and the last call takes what is left. The cut
            // uses the mesh's full corner count even for box outlines, which need only six. The
            // draw number runs on across the runs, because their calls are listed in the order
            // they were placed.
            for (var start = 0; start < c.Length; start += perCall, next++)
            {
                var d = placed.Draws[next];
                Assert.Equal(outlines, d.Outlines);
                // A call has a single shade, taken from its first copy, although the colours in
                // the crowd differ.
                Assert.Equal(c[start].Color, d.Shade);
                var (vertexCount, indexCount) = reference.Bake(m, c.AsSpan(start, Math.Min(perCall, c.Length - start)), st);
                Assert.Equal(vertexCount, d.Corners);
                // Indices count from the call's own first corner, as in a bake that starts at
                // zero, so whoever draws them has to add First.
                Assert.Equal(reference.Indices[..indexCount].ToArray(), placed.Indices.AsSpan(d.FirstIndex, d.Indices).ToArray());
                if (outlines)
                {
                    Assert.Equal(reference.Points[..vertexCount].ToArray(), placed.Points.AsSpan(d.First, d.Corners).ToArray());
                }
                else
                {
                    Assert.Equal(reference.Vertices[..vertexCount].ToArray(), placed.Vertices.AsSpan(d.First, d.Corners).ToArray());
                }
            }
        }
        Assert.Equal(next, placed.Draws.Count);
        // Three runs make at least three calls, so more than three means that the tested run
        // itself was divided.
        Assert.True(count * PrimitiveMeshes.Shapes[(int)mesh].Corners.Length <= BakedRuns.MaxCorners || placed.Draws.Count > 3, "a crowd this big takes more than one call");
    }
}

/// <summary>A crowd's long run with its later calls placed on a worker, against each call baked here.</summary>
public class AheadTests
{
    /// <summary>Rooms in pinned arrays of our own, handed over calls told apart by their number.</summary>
    private sealed class Rooms : BakedRuns.Ahead.IRooms, IDisposable
    {
        /// <summary>
        /// The arrays are pinned because the baking writes through their bare addresses, possibly
        /// from another thread, and the collector must not move them meanwhile. The tests look up
        /// call k at position k, so rooms must be opened in the order of the calls.
        /// </summary>
        public readonly List<(BakedVertex[] Vertices, ushort[] Indices, GCHandle V, GCHandle I)> Opened = [];
        public readonly List<(int Call, int Vertices, int Indices)> Handed = [];
        public readonly List<int> Closed = [];
        /// <summary>
        /// The number of the first call to be refused; the default refuses none.
        /// </summary>
        public int OpenUpTo = int.MaxValue;
        public Func<bool>? Wait;
        public bool Done;

        public bool Open(int k, int corners, int indices, out nint vertices, out nint into)
        {
            (vertices, into) = (0, 0);
            if (k >= OpenUpTo)
            {
                return false;
            }
            // The requested sizes are room to write in, and the counts handed over later may be
            // smaller. New arrays are all zeros, which lets a test see whether anything was
            // written.
            var (v, i) = (new BakedVertex[corners], new ushort[indices]);
            var (hv, hi) = (GCHandle.Alloc(v, GCHandleType.Pinned), GCHandle.Alloc(i, GCHandleType.Pinned));
            Opened.Add((v, i, hv, hi));
            (vertices, into) = (hv.AddrOfPinnedObject(), hi.AddrOfPinnedObject());
            return true;
        }

        public void Close(int k) => Closed.Add(k);

        public void Placed(int k, int vertexCount, int indexCount)
        {
            // Recorded before the wait below, so the list shows the order in which calls were
            // handed over.
            Handed.Add((k, vertexCount, indexCount));
            // The first call stays here until the worker has placed one of the others.
            Assert.True(k != 0 || Wait is null || SpinWait.SpinUntil(Wait, TimeSpan.FromSeconds(60)), "no worker placed a call");
        }

        /// <summary>
        /// Implemented explicitly because the class already has a field named Done.
        /// </summary>
        void BakedRuns.Ahead.IRooms.Done() => Done = true;

        /// <summary>
        /// Unpins the arrays, so this may only run once Place has returned and nothing writes
        /// through the addresses any more.
        /// </summary>
        public void Dispose()
        {
            foreach (var (_, _, v, i) in Opened)
            {
                v.Free();
                i.Free();
            }
        }
    }

    private static InstanceData[] Limbs(int count) => Enumerable.Range(0, count).Select(i => new InstanceData(
        Matrix4x4.CreateScale(0.12f + i % 4 * 0.04f, 0.3f, 0.12f) * Matrix4x4.CreateFromYawPitchRoll(i * 0.29f, i % 5 * 0.15f, 0.1f) * Matrix4x4.CreateTranslation(i % 60 - 30f, 0.8f, i / 60 * 0.9f),
        new Vector4(i % 7 / 7f, 0.5f, 0.3f, 1f), Vector4.Zero)).ToArray();

    [Theory]
    [InlineData(PrimitiveMesh.Box, "Plain", 9000)]
    [InlineData(PrimitiveMesh.Sphere, "Textured", 2500)]
    public void Calls_placed_on_a_worker_and_here_come_in_order_each_as_baked_here(PrimitiveMesh mesh, string styleName, int count)
    {
        var style = Enum.Parse<BakeStyle>(styleName);
        var eye = new Vector3(0.5f, 14f, -18f);
        var forward = Vector3.Normalize(new Vector3(0, 0, 5) - eye);
        var owner = new BakedRuns();
        owner.View(eye, forward, orthographic: false);
        using var ahead = new BakedRuns.Ahead(owner);
        var copies = Limbs(count);
        var reference = new BakedRuns();
        reference.View(eye, forward, orthographic: false);
        var perCall = BakedRuns.MaxCorners / PrimitiveMeshes.Shapes[(int)mesh].Corners.Length;
        // Division rounded up: 10 copies at 4 to a call give (10 + 3) / 4 = 3 calls.
        var calls = (count + perCall - 1) / perCall;
        Assert.True(calls > 2);
        // Twice with the same helper: rooms and states are set afresh for each run.
        for (var round = 0; round < 2; round++)
        {
            using var rooms = new Rooms();
            // The counter runs on from one round to the next, so each round compares it with its
            // value at the start instead of with zero.
            var onWorker = ahead.PlacedOnWorker;
            rooms.Wait = () => ahead.PlacedOnWorker > onWorker;
            // Handing over call 0 blocks inside Place until that counter rises. This makes sure
            // the worker takes part, even on a machine where the calling thread could finish all
            // the calls first.
            Assert.True(ahead.Place(rooms, mesh, copies, style));
            Assert.True(rooms.Done);
            // Whichever thread placed a call, the calls must be handed over as 0, 1, 2 and so on.
            Assert.Equal(Enumerable.Range(0, calls), rooms.Handed.Select(h => h.Call));
            for (var k = 0; k < calls; k++)
            {
                var (vertexCount, indexCount) = reference.Bake(mesh, copies.AsSpan(k * perCall, Math.Min(perCall, count - k * perCall)), style);
                Assert.Equal((k, vertexCount, indexCount), rooms.Handed[k]);
                // Only the counted part is compared, since a room may be longer than what the call
                // kept.
                Assert.Equal(reference.Vertices[..vertexCount].ToArray(), rooms.Opened[k].Vertices[..vertexCount]);
                Assert.Equal(reference.Indices[..indexCount].ToArray(), rooms.Opened[k].Indices[..indexCount]);
            }
            Assert.True(ahead.PlacedOnWorker > onWorker);
        }
    }

    [Fact]
    public void A_room_that_cannot_be_opened_gives_back_those_opened_and_places_nothing()
    {
        using var ahead = new BakedRuns.Ahead(new BakedRuns());
        // The same 9000 boxes make more than two calls in the test above, so call 2 is asked for
        // and refused after 0 and 1 were opened.
        using var rooms = new Rooms { OpenUpTo = 2 };
        Assert.False(ahead.Place(rooms, PrimitiveMesh.Box, Limbs(9000), BakeStyle.Plain));
        Assert.Equal([0, 1], rooms.Closed);
        Assert.Empty(rooms.Handed);
        // Done is reported after a refusal as well as after a full run.
        Assert.True(rooms.Done);
        // A placed triangle needs three different corners and so some index above zero; all zeros
        // show that nothing was written into the opened rooms.
        Assert.All(rooms.Opened, o => Assert.All(o.Indices, i => Assert.Equal(0, i)));
    }
}

/// <summary>Which shapes still cast a sun shadow at low shadow quality.</summary>
public class LowShadowTests
{
    /// <summary>
    /// The volumes decide: the forearm has about 0.0034 and casts, the gun barrel 0.0015 and does
    /// not, though it is longer. The figure's scale counts three times over, so 1.6 multiplies the
    /// hand's 0.001 by about 4.1 and takes it past 0.002.
    /// </summary>
    [Theory]
    // Size of the shape (the unit cube scaled), the scale of the figure it belongs to, whether it casts.
    [InlineData(0.44f, 0.58f, 0.24f, 1f, true)]     // a torso
    [InlineData(0.108f, 0.29f, 0.108f, 1f, true)]   // a forearm
    [InlineData(0.1f, 3f, 0.1f, 1f, true)]          // a lamp post: thin, but tall
    [InlineData(0.1f, 0.1f, 0.1f, 1f, false)]       // a hand
    [InlineData(0.1f, 0.1f, 0.1f, 1.6f, true)]      // a big zombie's hand is a fist worth a shadow
    [InlineData(0.05f, 0.03f, 0.02f, 1f, false)]    // an eye
    [InlineData(0.05f, 0.06f, 0.5f, 1f, false)]     // a gun barrel
    public void Only_shapes_of_two_litres_or_more_cast_at_low_quality(float x, float y, float z, float figure, bool casts)
    {
        // Turned and placed anywhere: only the size counts, the figure's scale included.
        var m = Matrix4x4.CreateScale(x, y, z) * Matrix4x4.CreateFromYawPitchRoll(0.8f, 0.3f, -0.5f) * Matrix4x4.CreateScale(figure) * Matrix4x4.CreateTranslation(4f, 1f, -3f);
        Assert.Equal(casts, SceneRenderer.Bigger(m));
    }
}
