using Garnish.Client.Audio;
using Garnish.Engine.Objects;
using Garnish.Engine.Platform;
using Garnish.Engine.UI;

namespace Garnish.Client.UI;

/// <summary>
/// A row of options of which one is chosen (a language, a text size): each option is a button with a face
/// that takes <see cref="chosenColor"/> when chosen and <see cref="otherColor"/> otherwise.
/// </summary>
public sealed class ChoiceList : Component
{
    /// <summary>The options' buttons, in order.</summary>
    public List<Button> options = new();

    /// <summary>The options' faces and labels, by option index.</summary>
    public List<Image> faces = new();
    public List<Text> labels = new();

    public Color32 chosenColor = Color32.White;
    public Color32 otherColor = Color32.White;
    public Color32 chosenLabelColor = Color32.White;
    public Color32 otherLabelColor = Color32.Black;

    /// <summary>The chosen option's index; -1 while none is.</summary>
    public int value = -1;

    /// <summary>Called with the index when the player chooses an option.</summary>
    public Action<int>? OnValueChanged;

    /// <summary>Adds an option's button; a tap chooses it.</summary>
    public void Add(Button button, Image face, Text label)
    {
        var index = options.Count;
        options.Add(button);
        faces.Add(face);
        labels.Add(label);
        button.OnClick.Add(() => Choose(index));
        Show();
    }

    /// <summary>The player's tap on option <paramref name="index"/>: a click, then it is chosen and announced.</summary>
    public void Choose(int index)
    {
        ButtonFuncUtility.PlayButtonSound(AudioMono.ButtonClickTrack);
        if (index == value) return;
        SetValueWithoutNotify(index);
        OnValueChanged?.Invoke(value);
    }

    /// <summary>Shows option <paramref name="index"/> as chosen (-1 or out of range: none) without announcing it.</summary>
    public void SetValueWithoutNotify(int index)
    {
        value = index >= 0 && index < options.Count ? index : -1;
        Show();
    }

    private void Show()
    {
        for (var i = 0; i < faces.Count; i++)
        {
            faces[i].Color = i == value ? chosenColor : otherColor;
            labels[i].Color = i == value ? chosenLabelColor : otherLabelColor;
        }
    }
}
