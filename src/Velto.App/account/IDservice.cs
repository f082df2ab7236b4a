using System.Collections;
using Velto.Engine;

namespace Velto.App.Account;

/// <summary>
/// The identity check of the login screen. It contacts no server: after a short random wait it
/// reports success two times in three.
/// </summary>
public class IDservice : Component
{
    public const float MinWait = 0.5f;
    public const float MaxWait = 2.5f;

    public void MakeRequest(Action<bool> callback) => StartRoutine(Request(callback));

    private IEnumerator Request(Action<bool> callback)
    {
        yield return Wait.Seconds(MinWait + host.random.NextDouble() * (MaxWait - MinWait));
        // A draw of 1, 2 or 3; anything but 1 passes.
        callback(host.random.Next(1, 4) != 1);
    }
}
