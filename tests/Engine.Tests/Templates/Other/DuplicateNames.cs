using Engine.Scene;

// Two component classes of one name in different namespaces: templates must write the full name.
namespace Engine.Tests.Templates.First
{
    public sealed class Twin : Component { public int A; }
}

namespace Engine.Tests.Templates.Second
{
    public sealed class Twin : Component { public int B; }
}
