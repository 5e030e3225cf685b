using Durak.Engine;

namespace Durak.Game;

/// <summary>
/// On the main menu, once its first frame is out: starts decoding what a table shows, so that Play opens
/// the table without reading a file (the images become textures while the menu stands still).
/// </summary>
public sealed class DecodeTableAhead : Component
{
    protected override void Update()
    {
        // The first frame is drawn after the first update: this is the second.
        if (Time.FrameCount < 2) return;
        TableScreen.DecodeAhead(GameServices.Of(EngineRuntime.Current).Faces);
        Enabled = false;
    }
}
