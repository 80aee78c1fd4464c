using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Holdout.Platform.Desktop;

/// <summary>
/// A corner of a copy placed in the world by the processor: where it is, which way its face turns,
/// its texture place, colour and glow.
/// </summary>
[StructLayout(LayoutKind.Sequential)]
internal struct BakedVertex
{
    public Vector3 Position;
    public Vector3 Normal;
    public Vector2 Uv;
    public Vector4 Color;
    public Vector3 Emission;
}

/// <summary>One call's worth of copies placed ahead: its corners from <see cref="First"/> (outlines' in <see cref="PlacedRuns.Points"/>, others' in <see cref="PlacedRuns.Vertices"/>), its indices from <see cref="FirstIndex"/>.</summary>
internal readonly record struct PlacedDraw(bool Outlines, int First, int Corners, int FirstIndex, int Indices, Vector4 Shade);

/// <summary>Copies placed in the world ahead of their draw (see <see cref="BakedRuns.Place"/>), kept from frame to frame.</summary>
internal sealed class PlacedRuns
{
    public BakedVertex[] Vertices = new BakedVertex[1024];
    public Vector3[] Points = new Vector3[1024];
    public ushort[] Indices = new ushort[1536];
    private int vertexEnd;
    private int pointEnd;
    private int indexEnd;
    private readonly List<PlacedDraw> draws = [];

    public IReadOnlyList<PlacedDraw> Draws => draws;

    public void Clear()
    {
        draws.Clear();
        vertexEnd = pointEnd = indexEnd = 0;
    }

    /// <summary>Where the next call's corners and indices go, with room for <paramref name="corners"/> and <paramref name="indices"/> of them.</summary>
    public (int FirstCorner, int FirstIndex) Room(bool outlines, int corners, int indices)
    {
        var first = outlines ? pointEnd : vertexEnd;
        if (outlines)
        {
            Grow(ref Points, first + corners);
        }
        else
        {
            Grow(ref Vertices, first + corners);
        }
        Grow(ref Indices, indexEnd + indices);
        return (first, indexEnd);
    }

    public void Add(PlacedDraw d)
    {
        draws.Add(d);
        if (d.Outlines)
        {
            pointEnd = d.First + d.Corners;
        }
        else
        {
            vertexEnd = d.First + d.Corners;
        }
        indexEnd = d.FirstIndex + d.Indices;
    }

    private static void Grow<T>(ref T[] array, int size)
    {
        if (array.Length < size)
        {
            Array.Resize(ref array, Math.Max(size, array.Length * 2));
        }
    }
}

/// <summary>How a run's corners are laid out.</summary>
internal enum BakeStyle
{
    /// <summary>Every face with corners of its own: the texture's place differs from face to face.</summary>
    Textured,

    /// <summary>
    /// Untextured: a box's faces share the corners where they meet. What a face carries of its own
    /// (normal, colour) rides the last corner of each of its triangles, one no other face uses,
    /// as flat values are taken from there.
    /// </summary>
    Plain,

    /// <summary>Sun shadows, all in the first copy's shade: a flattened box is drawn as its outline, six corners and four triangles.</summary>
    Shadow,
}

/// <summary>
/// Copies of one mesh drawn as one plain mesh whose corners are already in the world, for a software
/// renderer: there every copy of an instanced call is a draw of its own, and every triangle a camera
/// sees the back of still costs setting up. Here the corners are placed on the processor, triangles
/// turned away from the eye are left out, and a few thousand copies go in one call.
/// </summary>
internal sealed class BakedRuns : IDisposable
{
    /// <summary>Corners one call may index (its indices are 16-bit).</summary>
    public const int MaxCorners = 65536;

    private readonly (Vector3 P, Vector3 N, Vector2 Uv)[][] corners;
    private readonly ushort[][] indices;

    /// <summary>Per mesh, its flat faces: the triangles in a row that share a normal, [First, First + Count) of its indices.</summary>
    private readonly (Vector3 Normal, int First, int Count)[][] faces;
    private BakedVertex[] vertices = new BakedVertex[1024];
    private ushort[] kept = new ushort[1536];
    private int[] written = new int[64];
    private uint vao;
    private Vector3 eye;
    private Vector3 forward;
    private bool orthographic;

    /// <summary>A box's faces: the axis and side their normal points along, and their corners (bit 0 +X, bit 1 +Y, bit 2 +Z) in the order they wind.</summary>
    private readonly (int Axis, float Side, byte C0, byte C1, byte C2, byte C3)[] boxFaces;

    public BakedRuns()
    {
        boxFaces = BoxFaces();
        boxPlans = BoxPlans(boxFaces);
        boxLayouts = BoxLayouts(boxFaces, boxPlans);
        for (var f = 0; f < boxFaces.Length; f++)
        {
            boxSideFaces[2 * boxFaces[f].Axis + (boxFaces[f].Side > 0f ? 1 : 0)] |= 1 << f;
        }
        var kinds = Enum.GetValues<PrimitiveMesh>();
        corners = new (Vector3, Vector3, Vector2)[kinds.Length][];
        indices = new ushort[kinds.Length][];
        faces = new (Vector3, int, int)[kinds.Length][];
        foreach (var k in kinds)
        {
            var shape = PrimitiveMeshes.Shapes[(int)k];
            corners[(int)k] = shape.Corners;
            indices[(int)k] = shape.Indices;
            faces[(int)k] = FacesOf(corners[(int)k], indices[(int)k]);
        }
    }

    private static (int, float, byte, byte, byte, byte)[] BoxFaces()
    {
        static byte Corner(Vector3 p) => (byte)((p.X > 0 ? 1 : 0) | (p.Y > 0 ? 2 : 0) | (p.Z > 0 ? 4 : 0));
        var tris = PrimitiveMeshes.Build(PrimitiveMesh.Box);
        var list = new (int, float, byte, byte, byte, byte)[tris.Count / 2];
        for (var f = 0; f < list.Length; f++)
        {
            // Each face is a fan of two triangles from its first corner.
            var (a, b, c) = tris[2 * f];
            var (a2, b2, d) = tris[2 * f + 1];
            if (a2.P != a.P || b2.P != c.P)
            {
                throw new InvalidOperationException("A box face is not a fan of two triangles.");
            }
            var n = Vector3.Normalize(Vector3.Cross(b.P - a.P, c.P - a.P));
            var axis = MathF.Abs(n.X) > 0.5f ? 0 : MathF.Abs(n.Y) > 0.5f ? 1 : 2;
            list[f] = (axis, (axis == 0 ? n.X : axis == 1 ? n.Y : n.Z) > 0 ? 1f : -1f, Corner(a.P), Corner(b.P), Corner(c.P), Corner(d.P));
        }
        return list;
    }

    private static (Vector3 Normal, int First, int Count)[] FacesOf((Vector3 P, Vector3 N, Vector2 Uv)[] corners, ushort[] indices)
    {
        var list = new (Vector3 Normal, int First, int Count)[indices.Length / 3];
        var count = 0;
        for (var t = 0; t + 2 < indices.Length; t += 3)
        {
            var n = corners[indices[t]].N;
            if (count > 0 && Vector3.DistanceSquared(list[count - 1].Normal, n) < 1e-8f)
            {
                list[count - 1].Count += 3;
                continue;
            }
            list[count++] = (n, t, 3);
        }
        var kept = new (Vector3 Normal, int First, int Count)[count];
        Array.Copy(list, kept, count);
        return kept;
    }

    /// <summary>Where the camera that draws next looks from, to tell the faces it sees.</summary>
    public void View(Vector3 eye, Vector3 forward, bool orthographic)
    {
        this.eye = eye;
        this.forward = forward;
        this.orthographic = orthographic;
    }

    /// <summary>Draws <paramref name="copies"/> of <paramref name="mesh"/> with <paramref name="program"/> (the baked variant of the lit shader).</summary>
    public unsafe void Draw(LitProgram program, PrimitiveMesh mesh, Texture2D texture, ReadOnlySpan<InstanceData> copies, BakeStyle style)
    {
        var c = corners[(int)mesh];
        var perCopy = Math.Max(1, c.Length);
        var chunk = MaxCorners / perCopy;
        var outlines = mesh == PrimitiveMesh.Box && style == BakeStyle.Shadow;
        var stride = outlines ? sizeof(Vector3) : sizeof(BakedVertex);
        if (copies.Length > chunk && !outlines && !mappingFails)
        {
            fixed (InstanceData* all = copies)
            {
                if (DrawAhead(program, mesh, texture, all, copies.Length, style))
                {
                    return;
                }
            }
            mappingFails = true;
        }
        for (var start = 0; start < copies.Length; start += chunk)
        {
            var part = copies.Slice(start, Math.Min(chunk, copies.Length - start));
            if (vao == 0)
            {
                vao = Rlgl.LoadVertexArray();
            }
            Rlgl.EnableVertexArray(vao);
            // Room for every corner and index the copies could take; the faces turned away leave some unused.
            var (mostCorners, mostIndices) = (part.Length * c.Length, part.Length * indices[(int)mesh].Length);
            var (vbo, ebo) = Buffers(mostCorners * stride, mostIndices * sizeof(ushort));
            int vertexCount, indexCount;
            if (BufferMapping.TryMap(mostCorners * stride, mostIndices * sizeof(ushort), out var into, out var intoIndices))
            {
                (vertexCount, indexCount) = BakeInto(mesh, part, style,
                    outlines ? default : new Span<BakedVertex>(into, mostCorners),
                    outlines ? new Span<Vector3>(into, mostCorners) : default,
                    new Span<ushort>(intoIndices, mostIndices));
                if (!BufferMapping.Unmap())
                {
                    (vertexCount, indexCount) = Upload(mesh, part, style, vbo, ebo, stride, outlines);
                }
            }
            else
            {
                (vertexCount, indexCount) = Upload(mesh, part, style, vbo, ebo, stride, outlines);
            }
            Submit(program, texture, stride, outlines, part[0].Color, indexCount);
        }
    }

    /// <summary>Whether the driver once refused to open a buffer in place: then a long run is drawn call by call as the copies are placed.</summary>
    private bool mappingFails;

    private Ahead? ahead;

    /// <summary>The renderer's buffers as rooms for <see cref="Ahead"/>: opened in place before any call is drawn, then closed and drawn in turn.</summary>
    private sealed unsafe class BufferRooms(BakedRuns owner) : Ahead.IRooms
    {
        private LitProgram program = null!;
        private Texture2D texture;
        private InstanceData* copies;
        private int chunk;
        private int count;
        private PrimitiveMesh mesh;
        private BakeStyle style;
        private (uint Vbo, uint Ebo)[] buffers = [];

        public void For(LitProgram program, Texture2D texture, InstanceData* copies, int count, int chunk, PrimitiveMesh mesh, BakeStyle style)
        {
            (this.program, this.texture) = (program, texture);
            this.copies = copies;
            (this.count, this.chunk, this.mesh, this.style) = (count, chunk, mesh, style);
            var calls = (count + chunk - 1) / chunk;
            if (buffers.Length < calls)
            {
                buffers = new (uint, uint)[calls];
            }
            Rlgl.EnableVertexArray(owner.vao);
        }

        public bool Open(int k, int corners, int indices, out nint vertices, out nint into)
        {
            var (vbo, ebo) = owner.Buffers(corners * sizeof(BakedVertex), indices * sizeof(ushort));
            buffers[k] = (vbo, ebo);
            var opened = BufferMapping.TryMap(corners * sizeof(BakedVertex), indices * sizeof(ushort), out var v, out var i);
            (vertices, into) = ((nint)v, (nint)i);
            return opened;
        }

        public void Close(int k)
        {
            Rlgl.EnableVertexBuffer(buffers[k].Vbo);
            Rlgl.EnableVertexBufferElement(buffers[k].Ebo);
            BufferMapping.Unmap();
        }

        public void Placed(int k, int vertexCount, int indexCount)
        {
            var (vbo, ebo) = buffers[k];
            Rlgl.EnableVertexArray(owner.vao);
            Rlgl.EnableVertexBuffer(vbo);
            Rlgl.EnableVertexBufferElement(ebo);
            var part = new ReadOnlySpan<InstanceData>(copies + k * chunk, Math.Min(chunk, count - k * chunk));
            if (!BufferMapping.Unmap())
            {
                (vertexCount, indexCount) = owner.Upload(mesh, part, style, vbo, ebo, sizeof(BakedVertex), outlines: false);
            }
            owner.Submit(program, texture, sizeof(BakedVertex), outlines: false, part[0].Color, indexCount);
        }

        public void Done() => Rlgl.DisableVertexArray();
    }

    private BufferRooms? rooms;

    /// <summary>Draws a run too long for one call through <see cref="Ahead"/>; false, with nothing drawn, when a buffer could not be opened.</summary>
    private unsafe bool DrawAhead(LitProgram program, PrimitiveMesh mesh, Texture2D texture, InstanceData* copies, int count, BakeStyle style)
    {
        if (vao == 0)
        {
            vao = Rlgl.LoadVertexArray();
        }
        rooms ??= new BufferRooms(this);
        rooms.For(program, texture, copies, count, MaxCorners / corners[(int)mesh].Length, mesh, style);
        return (ahead ??= new Ahead(this)).Place(rooms, mesh, copies, count, style);
    }

    /// <summary>
    /// A run too long for one call (a crowd's limbs) with its later calls placed on a worker, straight
    /// into their rooms, while the renderer sets up the earlier ones on this thread. Every call's room
    /// is opened first; each call is placed by whichever gets to it first, the worker counting up
    /// from the second, this thread from the first, so a worker slow to start costs only the
    /// hand-over. Placed by the same arithmetic into the same calls, the picture is the same.
    /// </summary>
    internal sealed unsafe class Ahead(BakedRuns owner) : IThreadPoolWorkItem, IDisposable
    {
        /// <summary>Where the calls are placed and what is done with each once placed.</summary>
        internal interface IRooms
        {
            /// <summary>Room for call <paramref name="k"/>'s corners and indices (their addresses); false if there is none.</summary>
            bool Open(int k, int corners, int indices, out nint vertices, out nint into);

            /// <summary>Gives back the room of call <paramref name="k"/> unused (a later one could not be opened).</summary>
            void Close(int k);

            /// <summary>Call <paramref name="k"/> is placed (on the thread that called <see cref="Place(IRooms, PrimitiveMesh, InstanceData*, int, BakeStyle)"/>, in order).</summary>
            void Placed(int k, int vertexCount, int indexCount);

            /// <summary>Every call is placed.</summary>
            void Done();
        }

        /// <summary>Its own view and working room: this thread places calls with the owner's meanwhile.</summary>
        private readonly BakedRuns helper = new();
        private readonly ManualResetEventSlim exited = new(true);
        private int slot = 1;
        private Exception? failure;
        private InstanceData* copies;
        private int count;
        private int chunk;
        private PrimitiveMesh mesh;
        private BakeStyle style;
        private int calls;

        /// <summary>Per call: 0 to be placed, 1 being placed, 2 placed.</summary>
        private int[] state = [];
        private (nint Vertices, nint Indices, int MostCorners, int MostIndices, int VertexCount, int IndexCount)[] room = [];

        /// <summary>Calls placed on the worker since made (for tests).</summary>
        internal int PlacedOnWorker;

        /// <summary>As the other <see cref="Place(IRooms, PrimitiveMesh, InstanceData*, int, BakeStyle)"/>, for copies in an array.</summary>
        public bool Place(IRooms rooms, PrimitiveMesh mesh, InstanceData[] copies, BakeStyle style)
        {
            fixed (InstanceData* all = copies)
            {
                return Place(rooms, mesh, all, copies.Length, style);
            }
        }

        /// <summary>
        /// Places <paramref name="count"/> copies into <paramref name="rooms"/> cut into the calls
        /// <see cref="BakedRuns.Draw"/> makes, handing each over in order once placed; false, with
        /// nothing handed over and every room given back, when one could not be opened.
        /// </summary>
        public bool Place(IRooms rooms, PrimitiveMesh mesh, InstanceData* copies, int count, BakeStyle style)
        {
            var perCopy = owner.corners[(int)mesh].Length;
            var perIndices = owner.indices[(int)mesh].Length;
            chunk = MaxCorners / perCopy;
            calls = (count + chunk - 1) / chunk;
            if (state.Length < calls)
            {
                state = new int[calls];
                room = new (nint, nint, int, int, int, int)[calls];
            }
            for (var k = 0; k < calls; k++)
            {
                var n = Math.Min(chunk, count - k * chunk);
                var (mostCorners, mostIndices) = (n * perCopy, n * perIndices);
                if (!rooms.Open(k, mostCorners, mostIndices, out var into, out var intoIndices))
                {
                    for (var j = 0; j < k; j++)
                    {
                        rooms.Close(j);
                    }
                    rooms.Done();
                    return false;
                }
                room[k] = (into, intoIndices, mostCorners, mostIndices, 0, 0);
                state[k] = 0;
            }
            this.copies = copies;
            (this.count, this.mesh, this.style) = (count, mesh, style);
            helper.View(owner.eye, owner.forward, owner.orthographic);
            exited.Reset();
            Volatile.Write(ref slot, 0);
            ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
            try
            {
                for (var k = 0; k < calls; k++)
                {
                    if (Interlocked.CompareExchange(ref state[k], 1, 0) == 0)
                    {
                        PlaceCall(owner, k);
                    }
                    var spin = new SpinWait();
                    while (Volatile.Read(ref state[k]) != 2)
                    {
                        spin.SpinOnce();
                    }
                    if (failure is { } f)
                    {
                        failure = null;
                        System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(f);
                    }
                    rooms.Placed(k, room[k].VertexCount, room[k].IndexCount);
                }
            }
            finally
            {
                // The worker, if it began, ends before the rooms and copies are let go.
                if (Interlocked.Exchange(ref slot, 1) != 0)
                {
                    exited.Wait();
                }
            }
            rooms.Done();
            return true;
        }

        void IThreadPoolWorkItem.Execute()
        {
            if (Interlocked.Exchange(ref slot, 1) != 0)
            {
                return;
            }
            try
            {
                for (var k = 1; k < calls; k++)
                {
                    if (Interlocked.CompareExchange(ref state[k], 1, 0) != 0)
                    {
                        continue;
                    }
                    try
                    {
                        PlaceCall(helper, k);
                        PlacedOnWorker++;
                    }
                    catch (Exception e)
                    {
                        failure = e;
                        Volatile.Write(ref state[k], 2);
                        return;
                    }
                }
            }
            finally
            {
                exited.Set();
            }
        }

        /// <summary>Places call <paramref name="k"/> into its room with <paramref name="by"/>'s working room, and marks it placed.</summary>
        private void PlaceCall(BakedRuns by, int k)
        {
            ref var r = ref room[k];
            var part = new ReadOnlySpan<InstanceData>(copies + k * chunk, Math.Min(chunk, count - k * chunk));
            (r.VertexCount, r.IndexCount) = by.BakeInto(mesh, part, style,
                new Span<BakedVertex>((void*)r.Vertices, r.MostCorners), default, new Span<ushort>((void*)r.Indices, r.MostIndices));
            Volatile.Write(ref state[k], 2);
        }

        public void Dispose()
        {
            exited.Dispose();
            helper.Dispose();
        }
    }

    /// <summary>Draws the bound vertex array's first <paramref name="indexCount"/> indices, its corners laid out as <paramref name="outlines"/> says.</summary>
    private void Submit(LitProgram program, Texture2D texture, int stride, bool outlines, Vector4 shade, int indexCount)
    {
        if (indexCount == 0)
        {
            Rlgl.DisableVertexArray();
            return;
        }
        Attribute(LitShader.BakedPositionLocation, 3, stride, 0);
        if (outlines)
        {
            // Only the corners go up; the shade is the same for every one.
            Constant(LitShader.BakedColorLocation, shade);
            Constant(LitShader.BakedNormalLocation, Vector4.UnitY);
            Constant(LitShader.BakedUvLocation, Vector4.Zero);
            Constant(LitShader.BakedEmissionLocation, Vector4.Zero);
        }
        else
        {
            Attribute(LitShader.BakedNormalLocation, 3, stride, 12);
            Attribute(LitShader.BakedUvLocation, 2, stride, 24);
            Attribute(LitShader.BakedColorLocation, 4, stride, 32);
            Attribute(LitShader.BakedEmissionLocation, 3, stride, 48);
        }
        program.DrawBaked(texture, indexCount);
        Rlgl.DisableVertexArray();
        sinceFlush += indexCount;
        if (sinceFlush >= FlushAfter && flushes < MostFlushes)
        {
            // Hands what is drawn so far to the renderer's pixel threads now, to fill while the
            // rest of the frame is set up here rather than all at its end. A hand-over waits on
            // the threads while they are still busy with the last, so a huge frame stops
            // handing over after a while.
            sinceFlush = 0;
            flushes++;
            GraphicsInfo.Flush();
        }
    }

    /// <summary>
    /// Places <paramref name="copies"/> into <paramref name="into"/> as <see cref="Draw"/> would, cut
    /// into the same calls, without drawing: on any thread, one at a time for this instance (its view
    /// and working room are its own), for <see cref="DrawPlaced"/> on the drawing thread later.
    /// </summary>
    public void Place(PlacedRuns into, PrimitiveMesh mesh, ReadOnlySpan<InstanceData> copies, BakeStyle style)
    {
        var perCopy = Math.Max(1, corners[(int)mesh].Length);
        var chunk = MaxCorners / perCopy;
        var outlines = mesh == PrimitiveMesh.Box && style == BakeStyle.Shadow;
        for (var start = 0; start < copies.Length; start += chunk)
        {
            var part = copies.Slice(start, Math.Min(chunk, copies.Length - start));
            var (mostCorners, mostIndices) = (part.Length * perCopy, part.Length * indices[(int)mesh].Length);
            var (firstCorner, firstIndex) = into.Room(outlines, mostCorners, mostIndices);
            var (vertexCount, indexCount) = BakeInto(mesh, part, style,
                outlines ? default : into.Vertices.AsSpan(firstCorner, mostCorners),
                outlines ? into.Points.AsSpan(firstCorner, mostCorners) : default,
                into.Indices.AsSpan(firstIndex, mostIndices));
            into.Add(new PlacedDraw(outlines, firstCorner, vertexCount, firstIndex, indexCount, part[0].Color));
        }
    }

    /// <summary>Draws what <see cref="Place"/> put in <paramref name="placed"/>, call by call in the order placed.</summary>
    public unsafe void DrawPlaced(LitProgram program, Texture2D texture, PlacedRuns placed)
    {
        foreach (var d in placed.Draws)
        {
            if (vao == 0)
            {
                vao = Rlgl.LoadVertexArray();
            }
            Rlgl.EnableVertexArray(vao);
            var stride = d.Outlines ? sizeof(Vector3) : sizeof(BakedVertex);
            var (vertexBytes, indexBytes) = (d.Corners * stride, d.Indices * sizeof(ushort));
            var (vbo, ebo) = Buffers(vertexBytes, indexBytes);
            fixed (BakedVertex* v = placed.Vertices)
            fixed (Vector3* p = placed.Points)
            fixed (ushort* i = placed.Indices)
            {
                var fromVertices = d.Outlines ? (void*)(p + d.First) : v + d.First;
                var fromIndices = i + d.FirstIndex;
                var sent = false;
                if (d.Indices > 0 && BufferMapping.TryMap(vertexBytes, indexBytes, out var into, out var intoIndices))
                {
                    Buffer.MemoryCopy(fromVertices, into, vertexBytes, vertexBytes);
                    Buffer.MemoryCopy(fromIndices, intoIndices, indexBytes, indexBytes);
                    sent = BufferMapping.Unmap();
                }
                if (!sent && d.Indices > 0)
                {
                    Rlgl.UpdateVertexBuffer(vbo, fromVertices, vertexBytes, 0);
                    Rlgl.UpdateVertexBufferElements(ebo, fromIndices, indexBytes, 0);
                }
            }
            Submit(program, texture, stride, d.Outlines, d.Shade, d.Indices);
        }
    }

    /// <summary>Places the copies here and sends them to the bound buffers, where they cannot be written in place.</summary>
    private unsafe (int Vertices, int Indices) Upload(PrimitiveMesh mesh, ReadOnlySpan<InstanceData> part, BakeStyle style, uint vbo, uint ebo, int stride, bool outlines)
    {
        var (vertexCount, indexCount) = Bake(mesh, part, style);
        fixed (BakedVertex* v = vertices)
        fixed (Vector3* p = points)
        {
            Rlgl.UpdateVertexBuffer(vbo, outlines ? p : v, vertexCount * stride, 0);
        }
        fixed (ushort* i = kept)
        {
            Rlgl.UpdateVertexBufferElements(ebo, i, indexCount * sizeof(ushort), 0);
        }
        return (vertexCount, indexCount);
    }

    /// <summary>Indices drawn between handing the work over: a few times a frame in a crowd, never for a handful of copies.</summary>
    private const int FlushAfter = 8000;

    /// <summary>Hand-overs a frame at most: a crowd of hundreds takes them all, thousands of bodies draw on after them.</summary>
    private const int MostFlushes = 32;

    private int sinceFlush;
    private int flushes;

    /// <summary>
    /// The next pair of buffers of this frame, large enough: each is written once a frame, so the
    /// renderer never waits on a draw still to come, and kept for the next frame rather than made
    /// anew (fresh buffers of a few megabytes a frame cost page faults).
    /// </summary>
    private unsafe (uint Vbo, uint Ebo) Buffers(int vertexBytes, int indexBytes)
    {
        if (used == pool.Count)
        {
            pool.Add(default);
        }
        var b = pool[used];
        if (b.VertexBytes < vertexBytes)
        {
            if (b.Vbo != 0)
            {
                Rlgl.UnloadVertexBuffer(b.Vbo);
            }
            b.VertexBytes = Math.Max(vertexBytes, b.VertexBytes * 2);
            b.Vbo = Rlgl.LoadVertexBuffer(null, b.VertexBytes, true);
        }
        else
        {
            Rlgl.EnableVertexBuffer(b.Vbo);
        }
        if (b.IndexBytes < indexBytes)
        {
            if (b.Ebo != 0)
            {
                Rlgl.UnloadVertexBuffer(b.Ebo);
            }
            b.IndexBytes = Math.Max(indexBytes, b.IndexBytes * 2);
            b.Ebo = Rlgl.LoadVertexBufferElement(null, b.IndexBytes, true);
        }
        else
        {
            Rlgl.EnableVertexBufferElement(b.Ebo);
        }
        pool[used++] = b;
        return (b.Vbo, b.Ebo);
    }

    private readonly List<(uint Vbo, int VertexBytes, uint Ebo, int IndexBytes)> pool = [];
    private int used;

    /// <summary>
    /// The 3D part of a frame is drawn: if none of it was handed to the renderer's pixel threads yet
    /// (a light frame, the menu's), it goes now, and they fill it while the interface is set up
    /// over it rather than all at the frame's end. A frame that handed work over already keeps its
    /// last part for the end: a hand-over now would wait on the threads.
    /// </summary>
    public void EndScene()
    {
        if (flushes == 0)
        {
            GraphicsInfo.Flush();
        }
    }

    /// <summary>A new frame: every buffer is free to write again.</summary>
    public void BeginFrame()
    {
        used = 0;
        sinceFlush = 0;
        flushes = 0;
    }

    /// <summary>One value for every corner of the draw, in place of an array.</summary>
    private static unsafe void Constant(int location, Vector4 value)
    {
        const int Vec4 = 3;
        Rlgl.DisableVertexAttribute((uint)location);
        Rlgl.SetVertexAttributeDefault(location, &value, Vec4, 4);
    }

    private static void Attribute(int location, int size, int stride, int offset)
    {
        const int Float = 0x1406;
        Rlgl.EnableVertexAttribute((uint)location);
        Rlgl.SetVertexAttribute((uint)location, size, Float, false, stride, offset);
    }

    /// <summary>
    /// Places the copies' corners in the world and keeps the faces turned to the eye (as the
    /// renderer's own culling would), writing only the corners those use; the counts of corners and
    /// of indices written.
    /// </summary>
    internal (int Vertices, int Indices) Bake(PrimitiveMesh mesh, ReadOnlySpan<InstanceData> copies, BakeStyle style = BakeStyle.Textured)
    {
        var c = corners[(int)mesh];
        Grow(ref vertices, copies.Length * c.Length);
        Grow(ref kept, copies.Length * indices[(int)mesh].Length);
        if (style == BakeStyle.Shadow)
        {
            Grow(ref points, copies.Length * c.Length);
        }
        return BakeInto(mesh, copies, style, vertices, points, kept);
    }

    /// <summary>As <see cref="Bake(PrimitiveMesh, ReadOnlySpan{InstanceData}, BakeStyle)"/>, into room given (boxes' shadow outlines into <paramref name="points"/>, all else into <paramref name="vertices"/>).</summary>
    private (int Vertices, int Indices) BakeInto(PrimitiveMesh mesh, ReadOnlySpan<InstanceData> copies, BakeStyle style, Span<BakedVertex> vertices, Span<Vector3> points, Span<ushort> kept)
    {
        var c = corners[(int)mesh];
        var tri = indices[(int)mesh];
        Grow(ref written, c.Length);
        if (mesh == PrimitiveMesh.Box && style == BakeStyle.Plain)
        {
            return BakeBoxes(copies, vertices, kept);
        }
        if (mesh == PrimitiveMesh.Box && style == BakeStyle.Shadow)
        {
            return BakeBoxOutlines(copies, points, kept);
        }
        var flat = faces[(int)mesh];
        var v = 0;
        var k = 0;
        foreach (ref readonly var copy in copies)
        {
            var m = copy.Model;
            Cofactors(in m, out var r0, out _, out _, out var c0, out var c1, out var c2);
            var sign = Vector3.Dot(r0, c0) < 0f ? -1f : 1f;
            var emission = new Vector3(copy.Emission.X, copy.Emission.Y, copy.Emission.Z);
            Array.Fill(written, -1, 0, c.Length);
            foreach (var (n, start, count) in flat)
            {
                var normal = n.X * c0 + n.Y * c1 + n.Z * c2;
                var toward = orthographic ? -forward : eye - Vector3.Transform(c[tri[start]].P, m);
                if (Vector3.Dot(normal, toward) <= 0f)
                {
                    continue;
                }
                normal *= sign;
                for (var j = start; j < start + count; j++)
                {
                    var i = tri[j];
                    if (written[i] < 0)
                    {
                        written[i] = v;
                        ref var o = ref vertices[v++];
                        o.Position = Vector3.Transform(c[i].P, m);
                        o.Normal = normal;
                        o.Uv = c[i].Uv;
                        o.Color = copy.Color;
                        o.Emission = emission;
                    }
                    kept[k++] = (ushort)written[i];
                }
            }
        }
        return (v, k);
    }

    /// <summary>
    /// Untextured boxes with their faces sharing corners: a box seen from a corner takes seven
    /// instead of twelve. Each face is split from a corner no other kept face has, and that corner
    /// comes last in both its triangles, so it alone carries the face's normal and colour. What to
    /// write for each set of faces shown is worked out once (see <see cref="BoxLayouts"/>); a copy
    /// only fills in its corners and normals.
    /// </summary>
    private (int Vertices, int Indices) BakeBoxes(ReadOnlySpan<InstanceData> copies, Span<BakedVertex> vertices, Span<ushort> kept)
    {
        Span<Vector3> normals = stackalloc Vector3[6];
        Span<Vector3> at = stackalloc Vector3[8];
        var v = 0;
        var k = 0;
        foreach (ref readonly var copy in copies)
        {
            var m = copy.Model;
            Cofactors(in m, out var r0, out var r1, out var r2, out var c0, out var c1, out var c2);
            var centre = new Vector3(m.M41, m.M42, m.M43);
            // The face on side s of axis a faces the eye when s c_a . (eye - centre) beats half of
            // c_a . r_a, which is the determinant for every axis.
            var det = Vector3.Dot(r0, c0);
            var sign = det < 0f ? -1f : 1f;
            var toCentre = orthographic ? -forward : eye - centre;
            var half = orthographic ? 0f : 0.5f * det;
            var d0 = Vector3.Dot(c0, toCentre);
            var d1 = Vector3.Dot(c1, toCentre);
            var d2 = Vector3.Dot(c2, toCentre);
            var shown = (d0 > half ? boxSideFaces[1] : 0) | (-d0 > half ? boxSideFaces[0] : 0)
                | (d1 > half ? boxSideFaces[3] : 0) | (-d1 > half ? boxSideFaces[2] : 0)
                | (d2 > half ? boxSideFaces[5] : 0) | (-d2 > half ? boxSideFaces[4] : 0);
            var layout = boxLayouts[shown];
            if (layout.Indices.Length == 0)
            {
                continue;
            }
            // Each corner as the sum it always was: the centre, then half of each axis either way.
            var h0 = 0.5f * r0;
            var h1 = 0.5f * r1;
            var h2 = 0.5f * r2;
            var x0 = centre + -h0;
            var x1 = centre + h0;
            var y00 = x0 + -h1;
            var y10 = x1 + -h1;
            var y01 = x0 + h1;
            var y11 = x1 + h1;
            at[0] = y00 + -h2;
            at[1] = y10 + -h2;
            at[2] = y01 + -h2;
            at[3] = y11 + -h2;
            at[4] = y00 + h2;
            at[5] = y10 + h2;
            at[6] = y01 + h2;
            at[7] = y11 + h2;
            foreach (var f in layout.Faces)
            {
                var (axis, side, _, _, _, _) = boxFaces[f];
                normals[f] = sign * side * (axis == 0 ? c0 : axis == 1 ? c1 : c2);
            }
            var emission = new Vector3(copy.Emission.X, copy.Emission.Y, copy.Emission.Z);
            var placed = vertices.Slice(v, layout.Corners.Length);
            for (var j = 0; j < placed.Length; j++)
            {
                var (corner, face) = layout.Corners[j];
                ref var o = ref placed[j];
                o.Position = at[corner];
                o.Normal = normals[face];
                o.Uv = default;
                o.Color = copy.Color;
                o.Emission = emission;
            }
            var into = kept.Slice(k, layout.Indices.Length);
            for (var j = 0; j < into.Length; j++)
            {
                into[j] = (ushort)(v + layout.Indices[j]);
            }
            v += placed.Length;
            k += into.Length;
        }
        return (v, k);
    }

    /// <summary>Per axis and side (-X, +X, -Y, +Y, -Z, +Z), the bit of the box face turned that way.</summary>
    private readonly int[] boxSideFaces = new int[6];

    /// <summary>
    /// For every set of a box's faces shown (bit f for face f): its faces, the corners a copy
    /// writes (which of the eight, and the face whose normal it carries) and the indices of its
    /// triangles into them. Each face keeps its plan (<see cref="BoxPlans"/>): a fan from its own
    /// corner, the corners it shares written by the first face to use them, and a face with no
    /// corner of its own on corners of its own.
    /// </summary>
    private static ((byte Corner, byte Face)[] Corners, byte[] Indices, int[] Faces)[] BoxLayouts(
        (int Axis, float Side, byte C0, byte C1, byte C2, byte C3)[] boxFaces, (int Face, int Own)[][] plans)
    {
        // Plain arrays, not lists: this runs while the window's first frame is readied, and lists of
        // these pairs are made for the first time here (their code is compiled then).
        var layouts = new ((byte, byte)[], byte[], int[])[plans.Length];
        var slot = new int[8];
        var written = new (byte Corner, byte Face)[4 * boxFaces.Length];
        var indices = new byte[FanFromOwn.Length * boxFaces.Length];
        for (var shown = 0; shown < plans.Length; shown++)
        {
            Array.Fill(slot, -1);
            Array.Clear(written);
            var (w, n) = (0, 0);
            var plan = plans[shown];
            foreach (var (f, own) in plan)
            {
                var (_, _, q0, q1, q2, q3) = boxFaces[f];
                var alone = own < 0;
                var first = w;
                if (alone)
                {
                    w += 4;
                }
                foreach (var step in FanFromOwn)
                {
                    var place = ((alone ? 0 : own) + step) & 3;
                    var corner = place == 0 ? q0 : place == 1 ? q1 : place == 2 ? q2 : q3;
                    int index;
                    if (alone)
                    {
                        index = first + place;
                    }
                    else if (slot[corner] >= 0)
                    {
                        indices[n++] = (byte)slot[corner];
                        continue;
                    }
                    else
                    {
                        index = slot[corner] = w++;
                    }
                    written[index] = (corner, (byte)f);
                    indices[n++] = (byte)index;
                }
            }
            var keptCorners = new (byte, byte)[w];
            Array.Copy(written, keptCorners, w);
            var keptIndices = new byte[n];
            Array.Copy(indices, keptIndices, n);
            var planFaces = new int[plan.Length];
            for (var i = 0; i < plan.Length; i++)
            {
                planFaces[i] = plan[i].Face;
            }
            layouts[shown] = (keptCorners, keptIndices, planFaces);
        }
        return layouts;
    }

    private readonly ((byte Corner, byte Face)[] Corners, byte[] Indices, int[] Faces)[] boxLayouts;

    /// <summary>
    /// For every set of a box's faces (bit f for face f) its faces in order, each with the place of
    /// a corner of its own (one no other face of the set has), or -1 if it has none.
    /// </summary>
    private static (int Face, int Own)[][] BoxPlans((int Axis, float Side, byte C0, byte C1, byte C2, byte C3)[] faces)
    {
        static byte[] Corners((int, float, byte C0, byte C1, byte C2, byte C3) face) => [face.C0, face.C1, face.C2, face.C3];
        var plans = new (int, int)[1 << faces.Length][];
        var uses = new int[8];
        for (var set = 0; set < plans.Length; set++)
        {
            Array.Clear(uses);
            var count = 0;
            for (var f = 0; f < faces.Length; f++)
            {
                if ((set & (1 << f)) != 0)
                {
                    count++;
                    foreach (var c in Corners(faces[f]))
                    {
                        uses[c]++;
                    }
                }
            }
            var plan = new (int, int)[count];
            count = 0;
            for (var f = 0; f < faces.Length; f++)
            {
                if ((set & (1 << f)) != 0)
                {
                    var corners = Corners(faces[f]);
                    var own = -1;
                    for (var i = 0; i < corners.Length && own < 0; i++)
                    {
                        own = uses[corners[i]] == 1 ? i : -1;
                    }
                    plan[count++] = (f, own);
                }
            }
            plans[set] = plan;
        }
        return plans;
    }

    private readonly (int Face, int Own)[][] boxPlans;

    /// <summary>
    /// A copy's three rows (where its unit axes go) and their cofactors (the inverse transpose up to
    /// a scale), which turn its normals. Unsigned the cofactors tell the winding on screen, as culling
    /// sees it; signed by the determinant they point out of a mirrored copy too, for the light.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Cofactors(in Matrix4x4 m, out Vector3 r0, out Vector3 r1, out Vector3 r2, out Vector3 c0, out Vector3 c1, out Vector3 c2)
    {
        r0 = new Vector3(m.M11, m.M12, m.M13);
        r1 = new Vector3(m.M21, m.M22, m.M23);
        r2 = new Vector3(m.M31, m.M32, m.M33);
        c0 = Vector3.Cross(r1, r2);
        c1 = Vector3.Cross(r2, r0);
        c2 = Vector3.Cross(r0, r1);
    }

    /// <summary>A face's two triangles as a fan from its own corner (place 0 of four, counted along the winding), which comes last in each.</summary>
    private static ReadOnlySpan<byte> FanFromOwn => [1, 2, 0, 2, 3, 0];

    /// <summary>
    /// Boxes flattened onto the ground by their matrices (see sun shadows): each is drawn as its
    /// outline, a hexagon whose sides are the box's three edges and their opposites taken in turn
    /// round, which covers just what its faces turned to the eye would, with half the corners.
    /// </summary>
    private (int Vertices, int Indices) BakeBoxOutlines(ReadOnlySpan<InstanceData> copies, Span<Vector3> points, Span<ushort> kept)
    {
        Span<Vector3> edge = stackalloc Vector3[3];
        Span<Vector3> ring = stackalloc Vector3[6];
        var v = 0;
        var k = 0;
        foreach (ref readonly var copy in copies)
        {
            var m = copy.Model;
            var centre = new Vector3(m.M41, m.M42, m.M43);
            edge[0] = new Vector3(m.M11, m.M12, m.M13);
            edge[1] = new Vector3(m.M21, m.M22, m.M23);
            edge[2] = new Vector3(m.M31, m.M32, m.M33);
            // The flattened copy lies in one plane: its normal, turned to the eye, is the side drawn.
            var plane = PlaneOf(edge);
            var facing = Vector3.Dot(plane, orthographic ? -forward : eye - centre);
            if (facing == 0f)
            {
                continue;
            }
            if (facing < 0f)
            {
                plane = -plane;
            }
            // The edges turned into one half of the plane and taken in turn round its normal: the
            // hexagon walks them forwards and then backwards, turning the same way at every corner.
            var across = edge[0].LengthSquared() >= edge[1].LengthSquared() ? edge[0] : edge[1];
            for (var i = 0; i < 3; i++)
            {
                var sine = Vector3.Dot(Vector3.Cross(across, edge[i]), plane);
                if (sine < 0f || (sine == 0f && Vector3.Dot(across, edge[i]) < 0f))
                {
                    edge[i] = -edge[i];
                }
            }
            for (var i = 1; i < 3; i++)
            {
                for (var j = i; j > 0 && Vector3.Dot(Vector3.Cross(edge[j], edge[j - 1]), plane) > 0f; j--)
                {
                    (edge[j], edge[j - 1]) = (edge[j - 1], edge[j]);
                }
            }
            ring[0] = centre - 0.5f * (edge[0] + edge[1] + edge[2]);
            ring[1] = ring[0] + edge[0];
            ring[2] = ring[1] + edge[1];
            ring[3] = ring[2] + edge[2];
            ring[4] = ring[3] - edge[0];
            ring[5] = ring[4] - edge[1];
            var first = v;
            foreach (var p in ring)
            {
                points[v++] = p;
            }
            for (var i = 1; i < 5; i++)
            {
                kept[k++] = (ushort)(first + i);
                kept[k++] = (ushort)(first + i + 1);
                kept[k++] = (ushort)first;
            }
        }
        return (v, k);
    }

    /// <summary>The normal of the plane three edges lie in (the longest of their cross products), or zero if they span no area.</summary>
    private static Vector3 PlaneOf(ReadOnlySpan<Vector3> edge)
    {
        var best = Vector3.Zero;
        for (var i = 0; i < 3; i++)
        {
            var n = Vector3.Cross(edge[i], edge[(i + 1) % 3]);
            if (n.LengthSquared() > best.LengthSquared())
            {
                best = n;
            }
        }
        return best;
    }

    /// <summary>The corners written by the last <see cref="Bake"/>.</summary>
    internal ReadOnlySpan<BakedVertex> Vertices => vertices;

    /// <summary>The corners of the outlines written by the last <see cref="Bake"/> of boxes' shadows (no more is needed of them).</summary>
    internal ReadOnlySpan<Vector3> Points => points;

    private Vector3[] points = new Vector3[1024];

    /// <summary>The indices written by the last <see cref="Bake"/>.</summary>
    internal ReadOnlySpan<ushort> Indices => kept;

    private static void Grow<T>(ref T[] array, int size)
    {
        if (array.Length < size)
        {
            Array.Resize(ref array, Math.Max(size, array.Length * 2));
        }
    }

    public void Dispose()
    {
        ahead?.Dispose();
        foreach (var b in pool)
        {
            Rlgl.UnloadVertexBuffer(b.Vbo);
            Rlgl.UnloadVertexBuffer(b.Ebo);
        }
        if (vao != 0)
        {
            Rlgl.UnloadVertexArray(vao);
        }
    }
}
