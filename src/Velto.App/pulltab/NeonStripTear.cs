using Velto.Engine;

namespace Velto.App.Pulltab;

/// <summary>A ticket opening: a closed tab flies off every place along its perforation, with the sound of paper tearing.</summary>
public class NeonStripTear : Component
{
    public const string TearState = "Tear";

    /// <summary>One flap per place; its "Tear" state flies it off and hides it at the end.</summary>
    public List<Animator> flaps = new();
    public AudioSource? tearAudio;

    public void Play()
    {
        foreach (var flap in flaps)
        {
            flap.gameObject.SetActive(true);
            flap.Play(TearState, 0f);
        }
        tearAudio?.Play();
    }
}
