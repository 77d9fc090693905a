
namespace Sightline.Engine.UI;

/// <summary>One choice of a <see cref="Dropdown"/>.</summary>
public sealed class OptionData
{
    public OptionData(string text = "") => Text = text;

    public string Text { get; set; }
}
