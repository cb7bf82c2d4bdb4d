/*
 * Checks that a default fixture opens its level with a bag and logs no errors.
 */
namespace Game.Tests.Level;

public class LevelFixtureSmokeTests
{
    [Fact]
    public void Opens_the_level_with_the_bag()
    {
        using var f = new LevelFixture();
        Assert.NotNull(f.Level.m_WindowBag);
        Assert.Empty(f.Host.Errors);
    }
}
