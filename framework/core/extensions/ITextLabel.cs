namespace Korvo.Extension;

/// <summary>Anything that shows a line of text: the count-up writes into it.</summary>
public interface ITextLabel
{
    string Text { get; set; }
}
