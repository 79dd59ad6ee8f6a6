using HarborFerry.Platform.Core;

namespace HarborFerry.Platform.UI;

/// <summary>A panel or picture: a colour or a sprite.</summary>
public class Image : Behaviour
{
    public Sprite? Sprite;
    public Rgba Color = Rgba.White;
}

/// <summary>A line or block of text.</summary>
public class Text : Behaviour
{
    public string Value = "";
    public Rgba Color = Rgba.White;
    public float FontSize = 24f;
}

/// <summary>A clickable control; its on-click bindings come from scene data.</summary>
public class Button : Behaviour
{
    public bool Interactable = true;
}

/// <summary>A value between <see cref="Min"/> and <see cref="Max"/>, dragged or moved with keys.</summary>
public class Slider : Behaviour
{
    public float Min;
    public float Max = 1f;
    public float Value;
}
