namespace Valdry.Core;

/// <summary>The run's state after frame <see cref="Frame"/> (counted from 0), the first frame at which
/// <see cref="Second"/> whole seconds of run time had passed.</summary>
public readonly record struct SyncPoint(int Frame, int Second, SyncState State);
