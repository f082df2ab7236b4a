using System.Text;
using Velto.App.Core;
using Velto.Engine;

namespace Velto.EndToEnd.Tests.Sports;

/// <summary>Helpers for the sports screens at the end-to-end venue: a logged-in player's session, buttons by name.</summary>
internal static class SportsVenue
{
    /// <summary>Writes the session file of a logged-in player into an app's data folder.</summary>
    public static HeadlessHost As(this HeadlessHost app, string email, string name, string device)
    {
        var session = new Dictionary<string, object> { ["_kvxUsername"] = name, ["_login"] = email, ["_deviceID"] = device };
        app.host.files!.WriteAtomic(SessionManager.FileName, Encoding.UTF8.GetBytes(Newtonsoft.Json.JsonConvert.SerializeObject(session)));
        return app;
    }

    public static void Click(this HeadlessHost app, string button) => app.Do(() => GameObject.Find(button)!.GetComponent<Button>()!.onClick.Invoke());

    public static T Find<T>(this HeadlessHost app) where T : class => app.Do(() => app.host.FindObjectOfType<T>()!);
}
