/*
 * Checks that instantiating a template leaves no mutable object held by both template and copy.
 * SharedState lines up the components of both hierarchies by index, reads their fields by
 * reflection, and passes each pair of values from Pairs to MayShare; what remains is reported as
 * text. One test runs this over the templates of an assembled run, while the others use the small
 * Journal and Ledger components to show that Instantiate refuses some sharing and that the check
 * itself can detect it.
 */
using System.Collections;
using System.Reflection;
using System.Text;
using Valdry.Platform;
using Valdry.Scene.Composition;

namespace Valdry.Tests.Scene.Templates;

public sealed class TemplateCloneTests
{
    private const BindingFlags Fields = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    // What template and copy may rightly share: assets, text, delegates, empty arrays, and objects outside the template.
    private static bool MayShare(object value, HashSet<object> insideTemplate) =>
        value is ISharedAsset or string or Delegate or Array { Length: 0 }
        || (value is SceneObject or Component or Transform && !insideTemplate.Contains(value));

    /// <summary>Every reference that template and copy hold in common and should not, as "Type.field: Kind".</summary>
    private static List<string> SharedState(SceneObject template, SceneObject copy)
    {
        var originals = new List<Component>();
        var copies = new List<Component>();
        template.GetComponentsInChildren(originals, includeInactive: true);
        copy.GetComponentsInChildren(copies, includeInactive: true);
        // Components are matched by index below, so unequal counts would compare unrelated ones.
        Assert.Equal(originals.Count, copies.Count);

        // Membership goes by identity, so a type that overrides Equals cannot pass for an object
        // of the template. A copy's field that still points at one of these was not redirected to
        // the copy's own hierarchy.
        var inside = new HashSet<object>(ReferenceEqualityComparer.Instance);
        foreach (var component in originals)
        {
            inside.Add(component);
            inside.Add(component.SceneObject);
            inside.Add(component.Transform);
        }

        var found = new List<string>();
        for (var i = 0; i < originals.Count; i++)
        {
            // Reflection on a derived type does not return the private fields of its base types,
            // so each level is read separately with DeclaredOnly. The walk stops before Component,
            // whose own fields are not compared.
            for (var type = originals[i].GetType(); type != typeof(Component); type = type.BaseType!)
            {
                foreach (var field in type.GetFields(Fields | BindingFlags.DeclaredOnly))
                {
                    // GetValue boxes a value type anew on each call, so a reference comparison
                    // would tell nothing.
                    if (field.FieldType.IsValueType)
                    {
                        continue;
                    }

                    foreach (var (mine, theirs) in Pairs(field.GetValue(originals[i]), field.GetValue(copies[i])))
                    {
                        if (ReferenceEquals(mine, theirs) && !MayShare(mine, inside))
                        {
                            found.Add($"{type.Name}.{field.Name}: {mine.GetType().Name}");
                        }
                    }
                }
            }
        }

        return found;
    }

    // The value itself, and for collections each element beside its counterpart.
    private static IEnumerable<(object, object)> Pairs(object? mine, object? theirs)
    {
        if (mine is null || theirs is null)
        {
            yield break;
        }

        yield return (mine, theirs);
        // When both sides hold the very same list, the pair already yielded reports it, and
        // listing its elements would only repeat the finding. Elements are compared one level
        // deep: a list inside a list is checked as an object, not opened.
        if (mine is IList list && theirs is IList other && !ReferenceEquals(mine, theirs))
        {
            for (var i = 0; i < Math.Min(list.Count, other.Count); i++)
            {
                if (list[i] is { } a && other[i] is { } b && !a.GetType().IsValueType)
                {
                    yield return (a, b);
                }
            }
        }
    }

    [Fact]
    public void NoTemplateOfTheRunSharesMutableStateWithItsCopies()
    {
        var scene = new GameScene();
        var run = RunAssembly.Build(scene);
        var templates = run.Assets.Templates.Transform.Children.Select(child => child.SceneObject).ToList();
        // The span template hangs on the bridge and is added by hand; the others are the children
        // of the Templates object.
        templates.Add(run.Bridge!.spanTemplate!);
        Assert.True(templates.Count >= 4);

        foreach (var template in templates)
        {
            var copy = scene.Instantiate(template);
            Assert.Empty(SharedState(template, copy));
        }
    }

    [Fact]
    public void ACopyThatWouldShareMutableStateIsRefusedByName()
    {
        var scene = new GameScene();
        var template = scene.CreateObject("Template");
        template.AddComponent<Journal>().entries = new StringBuilder("first");

        // A StringBuilder is mutable and held by reference, so Instantiate must throw, and its
        // message must name the component and field for whoever has to mend the template.
        var refused = Assert.Throws<InvalidOperationException>(() => scene.Instantiate(template));
        Assert.Contains("Journal.entries", refused.Message);
    }

    [Fact]
    public void PerInstanceStateInsideCollectionsIsCopiedAndTheCheckSeesWhatIsShared()
    {
        var scene = new GameScene();
        var template = scene.CreateObject("Template");
        var ledger = template.AddComponent<Ledger>();
        ledger.values = [new Valdry.Gates.EvolvingValue(1, 3, 10f)];
        ledger.material = new Material("shared", Color.White);

        var copy = scene.Instantiate(template);
        // Copying only the array would still leave both ledgers pointing at one EvolvingValue, so
        // the element itself is compared.
        Assert.NotSame(ledger.values[0], copy.GetComponent<Ledger>()!.values[0]);
        Assert.Empty(SharedState(template, copy));

        // Sharing by hand after the copy is exactly what the check must name.
        copy.GetComponent<Ledger>()!.values[0] = ledger.values[0];
        // The arrays stay distinct and only element 0 is common, so exactly one entry appears,
        // under the field's name and the element's type.
        Assert.Equal(["Ledger.values: EvolvingValue"], SharedState(template, copy));
    }

    private sealed class Journal : Component
    {
        public StringBuilder? entries;
    }

    private sealed class Ledger : Component
    {
        public Valdry.Gates.EvolvingValue[] values = [];
        public Material? material;
    }
}
