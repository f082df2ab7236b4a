using Velto.Engine;

namespace Velto.App.Scenes;

/// <summary>The start scene "Login".</summary>
public static class LoginScene
{
    public static void Build(EngineHost host)
    {
    }
}
