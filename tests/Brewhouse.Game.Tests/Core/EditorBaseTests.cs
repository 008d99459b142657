/*
 * Checks two helpers on a headless host: the sync between a save name and its object's name, and
 * the destroy and delay calls of EditorActions.
 */
using Brewhouse.Engine;

namespace Brewhouse.Game.Tests.Core;

public sealed class SavedThing : CustomSaveLoadBehaviour
{
    public string? SaveName { get => saveName; set => saveName = value; }
}

public class EditorBaseTests
{
    [Theory]
    [InlineData(null, "Shelf", "Shelf")]
    [InlineData("", "Shelf", "Shelf")]
    [InlineData("Pantry", "Pantry", "Pantry")]
    public void The_save_name_and_the_object_name_end_up_equal(string? saveName, string expectedSave, string expectedObject)
    {
        // The host comes first because the scene object below is made without being told which
        // runtime it belongs to.
        _ = new HeadlessHost();
        var thing = new SceneObject("Shelf").Add<SavedThing>();
        thing.SaveName = saveName;
        // A null or empty save name takes the object's name, while a filled one renames the
        // object.
        thing.OnValueChanged();
        Assert.Equal(expectedSave, thing.SaveName);
        Assert.Equal(expectedObject, thing.Object.Name);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Editor_destroy_waits_for_the_end_of_the_frame_only_while_playing(bool playing, bool liveUntilFrameEnds)
    {
        var h = new HeadlessHost();
        h.Runtime.IsPlaying = playing;
        var o = new SceneObject("o");
        EditorActions.DestroyImmidiate(o);
        Assert.Equal(liveUntilFrameEnds, o.IsLive());
        var p = new SceneObject("p");
        EditorActions.DelayedEditorDestroy(p);
        Assert.True(p.IsLive());
        h.Step();
        Assert.False(o.IsLive());
        Assert.False(p.IsLive());
        bool ran = false;
        // Despite its name, the action has run by the time the call returns, without a step,
        // whether playing or not.
        EditorActions.DelayedEditorAction(() => ran = true);
        Assert.True(ran);
    }
}
