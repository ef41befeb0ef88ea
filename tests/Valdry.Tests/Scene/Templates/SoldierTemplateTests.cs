/*
 * Inspects the soldier template that SquadScene holds, and one built directly with another
 * palette. The tests look parts up by name in the hierarchy, so renaming a part breaks them as
 * surely as removing it does. They cover wiring, starting visibility, materials and colours.
 */
using Valdry.Army;
using Valdry.Platform;
using Valdry.Scene.Templates;
using Valdry.Tests.Army;

namespace Valdry.Tests.Scene.Templates;

public sealed class SoldierTemplateTests
{
    private readonly SquadScene fixture = new();

    [Fact]
    public void TheTemplateIsAHiddenArticulatedBodyWiredToItsPoseDriver()
    {
        var template = fixture.Template;
        Assert.False(template.SceneObject.ActiveSelf);
        Assert.Same(template.SceneObject.GetComponent<AnimationPlayer>(), template.animator);
        // The animator does not hold the SoldierPoseDriver directly: a PhasedPoseDriver sits
        // between them and wraps it as inner.
        var phased = Assert.IsType<PhasedPoseDriver>(template.animator!.poseDriver);
        Assert.Same(template.SceneObject.GetComponent<SoldierPoseDriver>(), phased.inner);
        Assert.Equal("AK", template.akMesh!.Name);
        Assert.Equal("SMG", template.smgMesh!.Name);
        Assert.False(template.akMesh.ActiveSelf);
        Assert.False(template.smgMesh.ActiveSelf);
        Assert.False(template.SceneObject.Find(SoldierTemplate.PlayerMarkerName)!.ActiveSelf);

        foreach (var part in new[] { "Head", "Helmet", "Torso", "Upper arm.L", "Forearm.R", "Thigh.L", "Shin.R", "Pack" })
        {
            Assert.NotNull(template.SceneObject.Find(part)?.GetComponent<MeshRenderer>());
        }

        var renderers = new List<Renderer>();
        // The template object is inactive, so its renderers are only reached with includeInactive.
        template.SceneObject.GetComponentsInChildren(renderers, includeInactive: true);
        Assert.All(renderers, r => Assert.NotNull(r.sharedMaterial));
    }

    [Fact]
    public void TheSquadWearsGreen()
    {
        var torso = fixture.Template.SceneObject.Find("Torso")!.GetComponent<MeshRenderer>()!.ResolvedColor;
        var helmet = fixture.Template.SceneObject.Find("Helmet")!.GetComponent<MeshRenderer>()!.ResolvedColor;
        // Green has to exceed red and blue by half again: with red at 0.2, green must be above
        // 0.3.
        Assert.All([torso, helmet], c => Assert.True(c.G > c.R * 1.5f && c.G > c.B * 1.5f));
    }

    [Fact]
    public void AWholePaletteRecoloursTheBody()
    {
        var red = new Color(0.8f, 0.1f, 0.1f);
        var enemy = SoldierTemplate.Build(fixture.Scene, null, SoldierPalette.Solid(red), "Enemy template");
        var renderers = new List<MeshRenderer>();
        enemy.SceneObject.Find("Rig")!.GetComponentsInChildren(renderers, includeInactive: true);
        // The search from Rig also reaches the weapon's meshes, which a solid palette need not
        // recolour, so they are left out.
        var body = renderers.Where(r => !IsWeaponPart(r.Transform)).ToArray();
        // Assert.All passes on an empty array, so this makes sure there is something to check.
        Assert.NotEmpty(body);
        Assert.All(body, r => Assert.Equal(red, r.ResolvedColor));
    }

    private static bool IsWeaponPart(Transform part)
    {
        // Climbs from the part itself to the root, so a mesh nested at any depth under Weapon
        // counts as part of it.
        for (var node = part; node is not null; node = node.Parent)
        {
            if (node.SceneObject.Name == "Weapon")
            {
                return true;
            }
        }

        return false;
    }
}
