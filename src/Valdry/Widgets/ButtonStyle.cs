using Valdry.Platform;

namespace Valdry.Widgets;

/// <summary>How a button looks: its face and the caption laid over it.</summary>
public readonly record struct ButtonStyle(Color Face, LabelStyle Caption, float CornerRadius = 0f)
{
    /// <summary>Where the caption sits on the face.</summary>
    public Placement CaptionPlacement { get; init; } = Placement.Fill;
}
