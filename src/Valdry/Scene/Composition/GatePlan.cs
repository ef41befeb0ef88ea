using Valdry.Gates;

namespace Valdry.Scene.Composition;

/// <summary>
/// One gate of the level-one course as authored: what it does, where it stands and what holds it back. A gate
/// guarded by a tire (<see cref="Guard"/> ≥ 0) stands <see cref="Z"/> units behind that tire; any other stands at
/// lane distance <see cref="Z"/>.
/// </summary>
public readonly record struct GatePlan(
    GateKind Kind,
    int Amount,
    float X,
    float Width,
    float Z,
    int Guard = -1,
    int ChoiceGroup = 0,
    int StartValue = 2,
    int MaxValue = 10,
    float DamagePerStep = 60f,
    bool Shootable = true,
    bool RequireMaxForRelease = false,
    float EarliestRewardProgress = 0f);
