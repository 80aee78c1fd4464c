using System.Diagnostics;
using System.Globalization;
using Holdout.Platform;

namespace Holdout;

/// <summary>
/// Prints, once, the milliseconds from the process's start to the moment the first frame that drew a
/// scene of the game was handed to the screen (the start-up benchmark reads it). A scene switched in at the end of a frame
/// shows from the next one, so the scene a frame draws is the one running as the frame begins.
/// </summary>
internal sealed class FirstFrame(TextWriter output)
{
    private bool drawsScene;
    private bool printed;

    public void BeforeFrame(World world) => drawsScene = world.Scenes.Active.BuildIndex >= 0;

    public void Shown()
    {
        if (printed || !drawsScene)
        {
            return;
        }
        printed = true;
        var since = DateTime.Now - Process.GetCurrentProcess().StartTime;
        output.WriteLine(since.TotalMilliseconds.ToString("0.0", CultureInfo.InvariantCulture));
        output.Flush();
    }
}
