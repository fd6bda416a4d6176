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
