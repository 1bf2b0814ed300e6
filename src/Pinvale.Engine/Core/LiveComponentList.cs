using System.Collections;

namespace Pinvale.Engine;

/// <summary>
/// The live components of one type, from <see cref="Runtime.LiveComponents{T}"/>: the components registered when it
/// was asked for, each checked for being live as the walk reaches it. A foreach over it makes no garbage; LINQ works too.
/// </summary>
public readonly struct LiveComponentList<T> : IEnumerable<T> where T : Component
{
    readonly Component[] components;

    internal LiveComponentList(Component[] components) => this.components = components;

    public Enumerator GetEnumerator() => new(components);

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => Walk().GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => Walk().GetEnumerator();

    IEnumerable<T> Walk()
    {
        foreach (var c in components) if (c.Live) yield return (T)c;
    }

    /// <summary>The first live one, or null.</summary>
    public T? FirstOrDefault()
    {
        foreach (var c in components) if (c.Live) return (T)c;
        return null;
    }

    public struct Enumerator
    {
        readonly Component[] components;
        int index;

        internal Enumerator(Component[] components)
        {
            this.components = components;
            index = -1;
        }

        public readonly T Current => (T)components[index];

        public bool MoveNext()
        {
            while (++index < components.Length)
                if (components[index].Live) return true;
            return false;
        }
    }
}
