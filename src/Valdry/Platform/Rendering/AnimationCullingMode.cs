/*
 * Choices for AnimationPlayer.cullingMode, which starts at AlwaysAnimate, the enum's zero value.
 */
namespace Valdry.Platform;

public enum AnimationCullingMode
{
    AlwaysAnimate,
    CullUpdateTransforms,
    CullCompletely,
}
