namespace Valdry.Core;

/// <summary><see cref="Count"/> frames in a row with the same input and the same step.</summary>
public readonly record struct ReplayFrames(InputFrame Input, float Dt, int Count);
