using Jitter2.Collision;
using Jitter2.DataStructures;

namespace Slashfall.Engine.Physics.Queries;

/// <summary>Collects tree candidates into a reused list without allocating.</summary>
internal readonly struct ProxySink(List<IDynamicTreeProxy> list) : ISink<IDynamicTreeProxy>
{
    public void Add(in IDynamicTreeProxy item) => list.Add(item);
}
