using System.Globalization;
using System.Text;
using Velto.Engine;

namespace OrientationControls;

/// <summary>
/// Spells <see cref="text"/> in picture letters: each character becomes the inline sprite of
/// the same name in the rich-text label on this object, a blank stays a blank. The label is
/// rebuilt only when the text changes.
/// </summary>
public class TextPreviewTool : Velto.Engine.Component
{
    public string text = "";
    public Label? label;
    /// <summary>The text last spelled; none at first, so an empty text empties the label.</summary>
    public string? activeText;

    protected override void Awake() => label = GetComponent<Label>();

    protected override void Update()
    {
        if (text == activeText) return;
        Debug.Log("UPDATING TEXT:  " + text);
        activeText = text;
        if (label is null) return;
        label.text = "";
        label.richText = true;
        label.text = Spell(text);
    }

    /// <summary>The rich text that draws <paramref name="text"/> with one inline sprite per character.</summary>
    public static string Spell(string text)
    {
        var spelled = new StringBuilder();
        var letters = StringInfo.GetTextElementEnumerator(text);
        while (letters.MoveNext())
        {
            var letter = letters.GetTextElement();
            if (letter == " ") spelled.Append(' ');
            else spelled.Append("<sprite name=\"").Append(letter).Append("\">");
        }
        return spelled.ToString();
    }
}
