namespace Redoubt.Engine.Tests.Templates.Left
{
    /// <summary>Shares its simple name with the other Twin, so content must name it in full.</summary>
    public class Twin : Component
    {
        public int side = 1;
    }
}

namespace Redoubt.Engine.Tests.Templates.Right
{
    /// <summary>Shares its simple name with the other Twin.</summary>
    public class Twin : Component
    {
        public int side = 2;
    }
}
