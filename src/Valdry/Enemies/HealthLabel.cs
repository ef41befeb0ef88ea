using Valdry.Army;
using Valdry.Platform;
using Valdry.Presentation;

namespace Valdry.Enemies;

/// <summary>The health number over an enemy: turned like the camera, the health rounded up, rewritten only when
/// that number changes, shown while the body lives.</summary>
internal static class HealthLabel
{
    public static void Refresh(TextLabel? label, Soldier? body, Transform? view, ref int displayed)
    {
        if (label is null || body is null)
        {
            return;
        }

        if (view is not null)
        {
            label.Transform.Rotation = view.Rotation;
        }

        var shown = (int)MathF.Ceiling(body.Health);
        if (shown != displayed)
        {
            displayed = shown;
            label.Text = NumberTexts.Plain.Get(shown);
        }

        label.SceneObject.SetActive(body.Alive);
    }
}
