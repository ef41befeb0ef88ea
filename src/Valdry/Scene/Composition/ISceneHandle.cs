namespace Valdry.Scene.Composition;

/// <summary>What an opened scene gives back to its host: the one-line summary printed after a run.</summary>
public interface ISceneHandle
{
    string Summary();
}
