using System.Reflection;
using Nakama;
using Velto.App.Realtime;
using Velto.Engine;

namespace Velto.Bench.Fuzz;

/// <summary>A chat line as the realtime library hands it over: its content, sent by nobody in the room.</summary>
public class ChannelMessage : DispatchProxy
{
    private string _content = "";

    private static readonly MethodInfo Received = typeof(RealtimeSessionManager).GetMethod("Received", BindingFlags.Instance | BindingFlags.NonPublic)
                                                  ?? throw new MissingMethodException(nameof(RealtimeSessionManager), "Received");

    /// <summary>
    /// Hands a line to the host's realtime manager (made when the scene has none) as its socket's
    /// callback would; a manager with no socket of its own takes a line from no socket. False when
    /// the manager holds a socket, which takes only its own lines.
    /// </summary>
    public static bool Deliver(EngineHost host, string content)
    {
        var manager = host.FindObjectOfType<RealtimeSessionManager>(includeInactive: true)
                      ?? new GameObject(RealtimeSessionManager.ObjectName).AddComponent<RealtimeSessionManager>();
        if (manager.socket is not null) return false;
        Received.Invoke(manager, new object?[] { null, Of(content) });
        return true;
    }

    public static IApiChannelMessage Of(string content)
    {
        var message = Create<IApiChannelMessage, ChannelMessage>();
        ((ChannelMessage)(object)message)._content = content;
        return message;
    }

    protected override object? Invoke(MethodInfo? targetMethod, object?[]? args)
    {
        var name = targetMethod?.Name ?? "";
        if (name == "get_Content") return _content;
        if (name == "get_ChannelId") return "2...Velto-Public";
        var type = targetMethod?.ReturnType ?? typeof(void);
        if (type == typeof(string)) return "";
        return type.IsValueType && type != typeof(void) ? Activator.CreateInstance(type) : null;
    }
}
