using Engine;

namespace Korvo.Language;

/// <summary>
/// Marks a label that shows data rather than words of the interface: a figure, a journal line, a value
/// read from outside. Such a label needs no key of the language database; every other label a player can
/// see is bound to one (<see cref="TextLocalization"/>), and the screens' text check holds them to that.
/// </summary>
public sealed class DataLabel : Component
{
    public static Text Mark(Text label)
    {
        if (label.GetComponent<DataLabel>() == null) label.GameObject.AddComponent<DataLabel>();
        return label;
    }
}
