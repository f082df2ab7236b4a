using System.Collections;
using Velto.Engine;

namespace Velto.App.Lobby;

/// <summary>Rotates the panels of a top banner: one shown at a time, the next every <see cref="cycleTime"/> seconds.</summary>
public class TopPanelController : Component
{
    public GameObject[] panels = Array.Empty<GameObject>();
    public float cycleTime = 10f;
    public int showingIndex;

    protected override void Start()
    {
        ShowOnly(showingIndex);
        StartRoutine(Cycle());
    }

    private IEnumerator Cycle()
    {
        while (panels.Length > 0)
        {
            yield return Wait.Seconds(cycleTime);
            showingIndex = (showingIndex + 1) % panels.Length;
            ShowOnly(showingIndex);
        }
    }

    private void ShowOnly(int index)
    {
        for (var i = 0; i < panels.Length; i++) panels[i].SetActive(i == index);
    }
}
