using Valdry.Platform;

namespace Valdry.Widgets;

/// <summary>The parts of a built button: the clickable element, its face (tinted by the button's state) and its
/// caption.</summary>
public readonly record struct ButtonWidget(Button Button, Image Face, Text Caption)
{
    public SceneObject SceneObject => Button.SceneObject;
}
