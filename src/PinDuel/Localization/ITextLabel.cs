namespace PinDuel.Localization;

/// <summary>Anything that shows one text.</summary>
public interface ITextLabel
{
    string Text { get; set; }
}
