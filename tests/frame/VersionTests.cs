/*
 * Ties the version number shown to players to one source, the Version element of
 * Directory.Build.props. One test feeds attribute values to GameVersion.FromAttributes, one
 * compares the --version output and GameVersion.Current with the props file, and one looks for
 * GameVersion.Current in the settings screen's label. RepositoryRoot finds the props file by
 * climbing from the test's output folder.
 */
using System.Xml.Linq;
using Quorvel.Platform;

namespace Quorvel.Tests.Frame;

public class VersionTests
{
    [Theory]
    [InlineData("1.4.2+0123abcd", "1.4.2")] // the SDK's source revision suffix is not shown
    [InlineData("2.0.0-beta.1", "2.0.0-beta.1")]
    [InlineData("", "3.1.4")] // no informational version: the assembly's
    [InlineData(null, "3.1.4")]
    public void TheVersionNumberComesFromTheAssemblysAttributes(string? informational, string expected) =>
        Assert.Equal(expected, GameVersion.FromAttributes(informational, new Version(3, 1, 4, 0)));

    [Fact]
    public void TheOptionPrintsTheBuildPropertiesVersionAndExitsWithZero()
    {
        string props = Path.Combine(RepositoryRoot(), "Directory.Build.props");
        // SingleOrDefault throws on two Version elements, so the expected value is never picked
        // from several.
        string? version = XDocument.Load(props).Descendants("Version").SingleOrDefault()?.Value;
        Assert.False(string.IsNullOrEmpty(version), "Directory.Build.props sets no Version");

        var output = new StringWriter();
        // Console.Out is shared by the whole process, so the old writer is put back in a finally
        // block, even when Main or the assertion throws.
        var old = Console.Out;
        Console.SetOut(output);
        try
        {
            Assert.Equal(0, Program.Main(["--version"]));
        }
        finally
        {
            Console.SetOut(old);
        }

        Assert.Equal($"Quorvel 3D {version}", output.ToString().Trim());
        Assert.Equal(version, GameVersion.Current);
    }

    [Fact]
    public void TheSettingsScreenShowsTheVersionAtItsBottom()
    {
        using var g = new GameHarness();
        g.StartMainScene();
        GameController.Instance!.SetGameState(GameState.Settings, ViewActionType.Stack, false);
        g.Step();
        var page = Engine.Current!.FindActiveObjectOfType<SettingsView>()!.SceneObject;
        var label = page.GetComponentsInChildren<UiText>().Single(t => t.SceneObject.Name == SettingsVersionLabel.ObjectName);
        Assert.True(label.SceneObject.ActiveInHierarchy);
        Assert.Contains(GameVersion.Current, label.Text);
        Assert.Equal(0f, label.Rect.AnchorMin.Y); // held to the bottom edge
    }

    /// <summary>The folder holding Directory.Build.props, found upwards from the test's output.</summary>
    internal static string RepositoryRoot()
    {
        // Parent is null above the root folder, which ends the climb and leads to the throw.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Directory.Build.props")))
            {
                return dir.FullName;
            }
        }

        throw new InvalidOperationException("Directory.Build.props not found above " + AppContext.BaseDirectory);
    }
}
