using Durak.Engine;

namespace Durak.Game;

/// <summary>What desktop players expect of the window: F11 switches fullscreen. One lives across screens.</summary>
public sealed class WindowKeys : Component
{
    private static WindowKeys? instance;

    protected override void Awake()
    {
        if (IsAlive(instance))
        {
            GameObject.Destroy(GameObject);
            return;
        }
        instance = this;
        GameObject.DontDestroyOnLoad(GameObject);
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.F11)) Screen.ToggleFullscreen();
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}
