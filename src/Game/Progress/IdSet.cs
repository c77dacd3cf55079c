using System.Collections;

namespace Tenpin.Progress;

/// <summary>
/// Ids (of owned balls, pins or alleys) without repeats, in the order they were added. Lookups and
/// additions take the same time however many ids it holds.
/// </summary>
public sealed class IdSet : IReadOnlyCollection<string>
{
    private readonly List<string> order = new();
    private readonly HashSet<string> members = new(StringComparer.Ordinal);

    public int Count => order.Count;

    /// <summary>Adds the id when it is not in the set yet; false when it was.</summary>
    public bool Add(string id)
    {
        if (!members.Add(id)) return false;
        order.Add(id);
        return true;
    }

    public bool Remove(string id)
    {
        if (!members.Remove(id)) return false;
        order.Remove(id);
        return true;
    }

    public bool Contains(string id) => members.Contains(id);

    public void Clear()
    {
        order.Clear();
        members.Clear();
    }

    public List<string>.Enumerator GetEnumerator() => order.GetEnumerator();
    IEnumerator<string> IEnumerable<string>.GetEnumerator() => GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
