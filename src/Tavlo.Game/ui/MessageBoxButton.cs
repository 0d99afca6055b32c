namespace Tavlo.Game;

/// <summary>One pill of a message box's button row: the object's name, its caption, its colour and the caption's size.</summary>
public sealed record MessageBoxButton(string Name, string Caption, string Colour = UISprites.BUTTON_TEAL, float FontSize = 48);
