using System.Numerics;

namespace Valdry.Desktop.Rendering;

/// <summary>Model matrices gathered for one instanced call; the buffer only ever grows.</summary>
internal sealed class InstanceList
{
    private Matrix4x4[] items = new Matrix4x4[64];

    public int Count { get; private set; }

    public Matrix4x4[] Items => items;

    public void Clear() => Count = 0;

    /// <summary>Grows the buffer now to hold <paramref name="capacity"/> matrices, so no later frame has to.</summary>
    public void Reserve(int capacity)
    {
        if (items.Length < capacity)
        {
            Array.Resize(ref items, capacity);
        }
    }

    public void Add(in Matrix4x4 model)
    {
        if (Count == items.Length)
        {
            Array.Resize(ref items, items.Length * 2);
        }

        items[Count++] = model;
    }
}
