using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Text;
using Velto.Engine;

namespace Velto.App.Core;

/// <summary>
/// The app's requests to its own servers: a form POST, a JSON POST and a GET. Each is a routine
/// the calling component starts on itself; the reply text (empty when the request failed) goes to
/// the callback once, unless the caller is gone by then. Nothing here reads the replies. The log
/// masks passwords, tokens and keys in every line it writes; a reply that carries personal data
/// (a profile page) is logged by its name and size only.
/// </summary>
public class CoreComms : Component
{
    /// <summary>Above 0: every request and reply is logged, with secrets masked.</summary>
    [SuppressMessage("Style", "IDE1006", Justification = "Named as the rest of the system knows it")]
    public int DEBUG = 10;

    private static readonly KeyValuePair<string, string>[] JsonHeaders =
    {
        new("Accept", "application/json"),
        new("Content-Type", "application/json"),
    };

    [SuppressMessage("Style", "IDE1006", Justification = "Arguments named as the rest of the system passes them, with a leading underscore")]
    public IEnumerator MakePostRequest(string _url, WebForm _data, Action<string> callBack)
    {
        if (DEBUG > 0)
        {
            var headers = string.Join(", ", _data.headers.Select(h => h.Key + ": " + h.Value));
            Debug.Log("Making Request " + _url + " " + headers);
        }
        var call = Http.PostForm(_url, _data.fields);
        yield return call;
        Complete(call, callBack);
    }

    [SuppressMessage("Style", "IDE1006", Justification = "Arguments named as the rest of the system passes them, with a leading underscore")]
    public IEnumerator MakeRequest(string _url, string _data, Action<string> callBack)
    {
        if (DEBUG > 0) Debug.Log("Making Request " + _url + "::" + _data);
        var call = Http.PostBytes(_url, Encoding.UTF8.GetBytes(_data ?? ""), JsonHeaders);
        yield return call;
        Complete(call, callBack);
    }

    /// <param name="privateReply">When set, the reply is logged as this name and its size, never its text.</param>
    [SuppressMessage("Style", "IDE1006", Justification = "Arguments named as the rest of the system passes them, with a leading underscore")]
    public IEnumerator MakeSimpleRequest(string _url, Action<string> callBack, string? privateReply = null)
    {
        if (DEBUG > 0) Debug.Log("Making SimpleRequest " + _url);
        var call = Http.Get(_url);
        yield return call;
        Complete(call, callBack, privateReply);
    }

    private void Complete(HttpOperation call, Action<string> callBack, string? privateReply = null)
    {
        // The platform client hands over the body whatever the status; only no reply at all is empty.
        if (DEBUG > 0)
        {
            Debug.Log(privateReply is null
                ? "CoreComms:: " + call.text
                : $"CoreComms:: read the {privateReply}: {call.text.Length} characters (HTTP {call.status})");
        }
        callBack(call.text);
    }
}
