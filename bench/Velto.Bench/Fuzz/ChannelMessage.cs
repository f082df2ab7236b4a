using System.Reflection;
using Nakama;

namespace Velto.Bench.Fuzz;

/// <summary>A chat line as the realtime library hands it over: its content, sent by nobody in the room.</summary>
public class ChannelMessage : DispatchProxy
{
    private string _content = "";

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
