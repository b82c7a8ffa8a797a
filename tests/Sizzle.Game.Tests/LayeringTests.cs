namespace Sizzle.Game.Tests;

public sealed class LayeringTests
{
    // The game speaks the engine's vocabulary only; the graphics and physics libraries stay behind it.
    [Theory]
    [InlineData("Raylib-cs")]
    [InlineData("Jitter2")]
    public void TheGameNeverReferencesThePlatformLibraries(string library)
    {
        var names = typeof(BaseBehaviour).Assembly.GetReferencedAssemblies().Select(a => a.Name);
        Assert.DoesNotContain(library, names);
    }
}
