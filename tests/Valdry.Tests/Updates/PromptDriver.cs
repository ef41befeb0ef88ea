using System.Numerics;
using Valdry.Platform;
using Valdry.Updates;

namespace Valdry.Tests.Updates;

/// <summary>
/// Runs the update prompt in a headless scene in real time (the transfers are real) and reads it back the way a
/// player sees it.
/// </summary>
public sealed class PromptDriver
{
    public PromptDriver(string dataFolder)
    {
        Host = new FrameDriver(new GameScene(persistentDataPath: dataFolder));
    }

    public FrameDriver Host { get; }

    public GameScene Scene => Host.Scene;

    /// <summary>Each message shown at the end of a frame, without repeats.</summary>
    public List<string> MessagesSeen { get; } = [];

    public bool IsOpen => Scene.Find(AndroidUpdate.ObjectName) is not null;

    public SceneObject Panel => Scene.Find(AndroidUpdate.ObjectName)!.Find("Panel")!;

    /// <summary>The prompt's message; empty before the prompt is built and after it closed.</summary>
    public string Message =>
        Scene.Find(AndroidUpdate.ObjectName)?.Find("Panel")?.Transform.Children
            .Select(child => child.SceneObject).First(child => child.Name == "Text")
            .GetComponent<Text>()!.Value ?? "";

    public Button UpdateButton => Panel.Find("UPDATE")!.GetComponent<Button>()!;

    public Button PlayButton => Panel.Find("PLAY")!.GetComponent<Button>()!;

    /// <summary>What the player sees: message, update button (hidden: null label), and whether each reacts.</summary>
    public (string Message, string? Update, bool UpdateInteractable, bool PlayInteractable) State =>
        (Message,
            UpdateButton.SceneObject.ActiveInHierarchy ? UpdateButton.SceneObject.GetComponentInChildren<Text>()!.Value : null,
            UpdateButton.interactable,
            PlayButton.interactable);

    public void RunUntil(Func<bool> condition, double seconds = 10) =>
        RealTimeFrames.RunUntil(Host, condition, seconds, RecordMessage, () => "Messages: " + string.Join(" | ", MessagesSeen));

    public void Frame()
    {
        Host.RunFrame();
        RecordMessage();
    }

    private void RecordMessage()
    {
        if (Message.Length > 0 && (MessagesSeen.Count == 0 || MessagesSeen[^1] != Message))
        {
            MessagesSeen.Add(Message);
        }
    }

    /// <summary>A press and release of the mouse over the middle of <paramref name="element"/>.</summary>
    public void Click(SceneObject element)
    {
        var rect = element.GetComponent<UIRect>()!.ScreenRect;
        Click(new Vector2(rect.X + rect.Width / 2, rect.Y + rect.Height / 2));
    }

    public void Click(Vector2 screenPoint)
    {
        Scene.Input.SetMouse(screenPoint, leftPressed: true);
        Frame();
        Scene.Input.SetMouse(screenPoint, leftPressed: false);
        Frame();
    }
}
