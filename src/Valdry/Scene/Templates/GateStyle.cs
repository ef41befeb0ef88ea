using Valdry.Platform;

namespace Valdry.Scene.Templates;

/// <summary>The accent of one kind of gate and the materials it tints.</summary>
public sealed record GateStyle(Color Accent, Material Panel, Material Glow, Material Burst);
