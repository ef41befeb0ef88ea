namespace Valdry.Desktop.Tests.Architecture;

/// <summary>
/// Which namespace under <see cref="Root"/> sits on which layer: a namespace may refer only to those on a lower
/// layer, so the namespaces cannot form a cycle. A key names a namespace relative to the root and covers the
/// namespaces under it unless a longer key names them.
/// </summary>
public sealed class LayerTable(string root, IReadOnlyDictionary<string, int> layers)
{
    public string Root { get; } = root;

    /// <summary>What is wrong with these references, one line each; empty when they keep to the layers.</summary>
    public IReadOnlyList<string> Violations(IEnumerable<NamespaceReference> references)
    {
        var wrong = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var reference in references.Where(reference => Covers(reference.From)))
        {
            var from = LayerOf(reference.From);
            if (from is null)
            {
                wrong.Add($"{reference.From} has no layer ({reference.FromType})");
                continue;
            }

            if (!Covers(reference.To))
            {
                continue;
            }

            var to = LayerOf(reference.To);
            if (to is null)
            {
                wrong.Add($"{reference.To} has no layer (named by {reference})");
            }
            else if (to >= from && Key(reference.To) != Key(reference.From))
            {
                wrong.Add($"{reference.From} (layer {from}) refers to {reference.To} (layer {to}): {reference}");
            }
        }

        return [.. wrong];
    }

    /// <summary>A ring of namespaces under the root that refer to each other, each step with one of its
    /// references, or null when there is none.</summary>
    public string? FindCycle(IEnumerable<NamespaceReference> references)
    {
        var edges = references
            .Where(reference => Covers(reference.From) && Covers(reference.To))
            .GroupBy(reference => reference.From)
            .ToDictionary(
                group => group.Key,
                group => group.GroupBy(reference => reference.To).Select(step => step.First()).OrderBy(step => step.To, StringComparer.Ordinal).ToList());
        var state = new Dictionary<string, bool>();
        var path = new List<NamespaceReference>();
        foreach (var start in edges.Keys.Order(StringComparer.Ordinal))
        {
            var ring = Visit(start, edges, state, path);
            if (ring is not null)
            {
                return ring;
            }
        }

        return null;
    }

    private static string? Visit(string node, Dictionary<string, List<NamespaceReference>> edges, Dictionary<string, bool> onPath, List<NamespaceReference> path)
    {
        if (onPath.TryGetValue(node, out var open))
        {
            if (!open)
            {
                return null;
            }

            var ring = path.Skip(path.FindIndex(step => step.From == node)).ToList();
            return string.Join(" -> ", ring.Select(step => step.From).Append(node)) + " (" + string.Join("; ", ring) + ")";
        }

        onPath[node] = true;
        foreach (var step in edges.GetValueOrDefault(node) ?? [])
        {
            path.Add(step);
            var ring = Visit(step.To, edges, onPath, path);
            if (ring is not null)
            {
                return ring;
            }

            path.RemoveAt(path.Count - 1);
        }

        onPath[node] = false;
        return null;
    }

    private bool Covers(string name) => name == Root || name.StartsWith(Root + ".", StringComparison.Ordinal);

    private string? Key(string name)
    {
        var relative = name == Root ? "" : name[(Root.Length + 1)..];
        while (true)
        {
            if (layers.ContainsKey(relative))
            {
                return relative;
            }

            var cut = relative.LastIndexOf('.');
            if (cut < 0)
            {
                return null;
            }

            relative = relative[..cut];
        }
    }

    private int? LayerOf(string name) => Key(name) is { } key ? layers[key] : null;
}
