/*
 * Turns the state of a navigation world into line segments, appended to a list the caller owns.
 * Collect walks the surface's grid first and the agents second, keeping no geometry between calls,
 * so the lines follow the current surface and paths. While no surface is set the grid is skipped,
 * but agents are still drawn.
 */
using System.Numerics;

namespace Holdout.Platform;

/// <summary>
/// Headless debug drawing of navigation, off by default: the edges between walkable and closed cells
/// (green), closed cells crossed out (dark red), every agent's path ahead (cyan) and radius (white).
/// The host draws the lines.
/// </summary>
public sealed class NavigationDebugView
{
    public static readonly Color EdgeColor = new(0.2f, 0.9f, 0.3f);
    public static readonly Color ClosedColor = new(0.6f, 0.1f, 0.1f);
    public static readonly Color PathColor = new(0.2f, 0.9f, 0.9f);
    public static readonly Color AgentColor = Color.White;

    private readonly NavigationWorld navigation;

    internal NavigationDebugView(NavigationWorld navigation) => this.navigation = navigation;

    public bool Enabled { get; set; }

    public bool ShowClosedCells { get; set; } = true;

    /// <summary>
    /// Does not clear the list: a caller that reuses it must empty it first, or earlier lines stay.
    /// </summary>
    public void Collect(List<DebugLine> into)
    {
        if (!Enabled)
        {
            return;
        }
        if (navigation.Surface is { } s)
        {
            var c = s.CellSize;
            for (var iz = 0; iz < s.Depth; iz++)
            {
                for (var ix = 0; ix < s.Width; ix++)
                {
                    // Row-major, as in the surface: with Width 10, cell (3, 2) is index 23.
                    var i = iz * s.Width + ix;
                    var x0 = s.Origin.X + ix * c;
                    var z0 = s.Origin.Z + iz * c;
                    // Lifted a little so the lines don't coincide with the ground. A cell with no
                    // ground under it kept height 0, so its cross lies near y = 0.
                    var y = s.HeightAt(i) + 0.02f;
                    if (!s.IsWalkableCell(i))
                    {
                        if (ShowClosedCells)
                        {
                            into.Add(new DebugLine(new Vector3(x0, y, z0), new Vector3(x0 + c, y, z0 + c), ClosedColor));
                            into.Add(new DebugLine(new Vector3(x0 + c, y, z0), new Vector3(x0, y, z0 + c), ClosedColor));
                        }
                        continue;
                    }
                    // Open is false outside the grid too, so the surface's outer border also gets
                    // edges. Only the walkable side draws, so no edge comes twice.
                    if (!s.Open(ix - 1, iz))
                    {
                        into.Add(new DebugLine(new Vector3(x0, y, z0), new Vector3(x0, y, z0 + c), EdgeColor));
                    }
                    if (!s.Open(ix + 1, iz))
                    {
                        into.Add(new DebugLine(new Vector3(x0 + c, y, z0), new Vector3(x0 + c, y, z0 + c), EdgeColor));
                    }
                    if (!s.Open(ix, iz - 1))
                    {
                        into.Add(new DebugLine(new Vector3(x0, y, z0), new Vector3(x0 + c, y, z0), EdgeColor));
                    }
                    if (!s.Open(ix, iz + 1))
                    {
                        into.Add(new DebugLine(new Vector3(x0, y, z0 + c), new Vector3(x0 + c, y, z0 + c), EdgeColor));
                    }
                }
            }
        }
        foreach (var a in navigation.Agents)
        {
            var p = a.Transform.Position;
            var prev = p;
            // Corners before Next are already passed; the first line runs from the agent itself.
            for (var i = a.Next; i < a.Corners.Count; i++)
            {
                into.Add(new DebugLine(prev, a.Corners[i], PathColor));
                prev = a.Corners[i];
            }
            PhysicsDebugView.Circle(p + new Vector3(0, 0.05f, 0), Vector3.UnitX, Vector3.UnitZ, a.Radius, AgentColor, into);
        }
    }
}
