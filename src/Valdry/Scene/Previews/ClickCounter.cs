using Valdry.Platform;

namespace Valdry.Scene.Previews;

/// <summary>Counts the clicks of the button on its object and shows the count on a label.</summary>
public sealed class ClickCounter : Component
{
    public Text? label;

    public int Clicks { get; private set; }

    public static string Caption(int clicks) => $"CLICKS × {clicks}";

    protected internal override void Awake() => SceneObject.GetComponent<Button>()?.onClick.AddListener(OnClick);

    protected internal override void Start() => Show();

    private void OnClick()
    {
        Clicks++;
        Show();
    }

    private void Show()
    {
        if (label is not null)
        {
            label.Value = Caption(Clicks);
        }
    }
}
