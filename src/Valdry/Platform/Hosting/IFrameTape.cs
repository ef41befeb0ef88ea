namespace Valdry.Platform;

/// <summary>What writes a session down or plays one back, around each frame: before it, the frame's input and step
/// (a replay puts its recorded ones in their place, and says false once it is played out); after it, the frame done.</summary>
public interface IFrameTape
{
    bool BeginFrame(Input input, ref float dt);

    void EndFrame();
}
