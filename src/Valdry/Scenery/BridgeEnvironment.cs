using Valdry.Platform;

namespace Valdry.Scenery;

/// <summary>Scenery data of the level-one bridge: its road's size and the parents of its parts. No behaviour.</summary>
public sealed class BridgeEnvironment : Component
{
    public float roadWidth = 10.4f;
    public float length = 240f;

    /// <summary>One span of the deck and its piers; the spans are copies of it.</summary>
    public SceneObject? spanTemplate;

    public Transform? spansRoot;
    public Transform? towersRoot;
    public Transform? cablesRoot;
    public Renderer? water;

    /// <summary>The wall between the bonus lane and the main lane; hidden in level two.</summary>
    public SceneObject? divider;
}
