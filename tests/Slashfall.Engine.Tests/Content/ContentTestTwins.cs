// Two namespaces on purpose: the tests need two component types of one short name.
#pragma warning disable IDE0130
namespace Slashfall.Engine.Tests.Content.TwinsA
{
    /// <summary>Shares its short name with a type in another namespace.</summary>
    public sealed class TwinProbe : Component
    {
        public int a;
    }
}

namespace Slashfall.Engine.Tests.Content.TwinsB
{
    public sealed class TwinProbe : Component
    {
        public int b;
    }
}
