using HarborFerry.Platform.Core;
using HarborFerry.Platform.UI;

namespace HarborFerry.Raylib.UI;

public enum PaintKind { Rect, Text, Ring }
public enum HAlign { Left, Center, Right }
public enum VAlign { Top, Middle, Bottom }

/// <summary>One thing the UI painter draws, in window pixels: a rectangle (colour or sprite) or a text.</summary>
public readonly record struct PaintItem(
    PaintKind Kind, ScreenRect Rect, Rgba Color, string? Sprite, string? Text, float FontSize,
    HAlign Align, VAlign VAlign, bool Wrap, Rgba Outline = default, float OutlineWidth = 0, float Rotation = 0, ImageFit Fit = ImageFit.Stretch);
