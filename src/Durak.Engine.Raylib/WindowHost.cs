namespace Durak.Engine.Raylib;

/// <summary>Runs the engine in a Raylib window until it is closed or the app quits.</summary>
public static class WindowHost
{
    /// <summary>Returns the process exit code.</summary>
    public static int Run(EngineOptions options, Action<EngineRuntime> registerScreens, string startScene)
    {
        throw new NotImplementedException("the window backend comes next");
    }
}
