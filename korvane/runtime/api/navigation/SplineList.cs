using Engine.Splines;

namespace Korvane.API;

/// <summary>
/// A spline container's own list of splines as scripts hold it: reads and changes go straight to the
/// container (positions count from 0, as the list's own do), so nothing is copied into a Lua table.
/// </summary>
public sealed class SplineList
{
    readonly List<Spline> splines;

    internal SplineList(List<Spline> splines) => this.splines = splines;

    internal List<Spline> Items => splines;

    public int Count => splines.Count;

    public Spline Get(int index) => splines[index];

    public void Set(int index, Spline spline) => splines[index] = spline ?? throw new ArgumentNullException(nameof(spline));

    public void Add(Spline spline) => splines.Add(spline ?? throw new ArgumentNullException(nameof(spline)));

    public void Insert(int index, Spline spline) => splines.Insert(index, spline ?? throw new ArgumentNullException(nameof(spline)));

    public bool Remove(Spline spline) => splines.Remove(spline);

    public void RemoveAt(int index) => splines.RemoveAt(index);

    public void Clear() => splines.Clear();
}
