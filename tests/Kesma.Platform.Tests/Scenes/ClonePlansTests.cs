/*
 * Checks that ClonePlans.Compile throws an ArgumentException naming the type when given string,
 * which is no component, or the bases Behaviour and Component themselves.
 */
using Kesma.Platform.Scenes;

namespace Kesma.Platform.Tests.Scenes;

public sealed class ClonePlansTests
{
    public static TheoryData<Type> NotMakeable => new() { typeof(string), typeof(Behaviour), typeof(Component) };

    [Theory]
    [MemberData(nameof(NotMakeable))]
    public void Compiling_ahead_refuses_a_type_that_is_no_component_that_can_be_made(Type type)
    {
        var e = Assert.Throws<ArgumentException>(() => ClonePlans.Compile([type]));
        Assert.Contains(type.FullName!, e.Message);
    }
}
