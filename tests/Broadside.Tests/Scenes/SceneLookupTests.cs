/*
 * Runs scene lookups that must fail inside a scene builder, and checks that each failure is logged
 * as one exact line while the runtime still enters the scene. Each table row pairs a lookup with
 * its message, and the one test runs it on a small tree, LoadingScreen/LoadingBar/Bar, whose only
 * behaviour is an image on Bar.
 */
using Broadside.Platform.Runtime;
using Broadside.Platform.Ui;
using Broadside.Scenes.Shared;
using Broadside.Tests.Support;

namespace Broadside.Tests.Scenes;

public sealed class SceneLookupTests
{
    public static TheoryData<Action<SceneObject>, string> Lookups => new()
    {
        // The bar's fill renamed to "Bar": the line names the object that lacks it and the whole path asked for.
        { s => s.Require("LoadingBar/Fill"), "LoadingScreen/LoadingBar has no child 'Fill' (looking up 'LoadingBar/Fill' from LoadingScreen)" },
        { s => s.Require("Logo"), "LoadingScreen has no child 'Logo'" },
        { s => s.Require<UiText>("LoadingBar/Bar"), "LoadingScreen/LoadingBar/Bar has no UiText behaviour" },
        { s => s.RequireParent(), "LoadingScreen has no parent" },
    };

    [Theory]
    [MemberData(nameof(Lookups))]
    public void A_builder_whose_child_was_renamed_fails_in_one_line_naming_the_object_and_the_missing_child(Action<SceneObject> lookup, string message)
    {
        using var rt = new TestRuntime();
        // The lookup's exception does not escape this call: it becomes the log line counted below.
        rt.BootScene("Renamed", runtime =>
        {
            var screen = runtime.Add(new SceneObject("LoadingScreen"));
            screen.AddChild("LoadingBar").AddChild("Bar").Add(new UiImage());
            lookup(screen);
        });

        Assert.Equal(1, rt.Count("building scene 'Renamed' failed: InvalidOperationException: " + message));
        Assert.Equal("Renamed", rt.Runtime.CurrentScene);
    }
}
