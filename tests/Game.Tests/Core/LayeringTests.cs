using System.Xml.Linq;

namespace Tenpin.Tests;

/// <summary>The game's core stands on the engine alone: the build keeps the screens, sounds and shell above it.</summary>
public class LayeringTests
{
    [Fact]
    public void TheCoreProjectAndAssemblyReferOnlyToTheEngine()
    {
        var project = XDocument.Load(WorkingCopy.File("src/Game/Core/Core.csproj"));
        var references = project.Descendants("ProjectReference").Select(e => e.Attribute("Include")!.Value.Replace('\\', '/')).ToArray();
        Assert.Equal(new[] { "../../Engine/Engine.csproj" }, references);
        Assert.Empty(project.Descendants("PackageReference"));
        Assert.Empty(project.Descendants("Reference"));
        // nor is a file of the game's other folders linked into it
        Assert.DoesNotContain(project.Descendants("Compile"), e => e.Attribute("Include") is not null);

        var core = typeof(Game).Assembly;
        Assert.Equal("Tenpin.Core", core.GetName().Name);
        var game = typeof(LoadManager).Assembly.GetName().Name;
        Assert.DoesNotContain(core.GetReferencedAssemblies(), a => a.Name == game);
    }
}
