/*
 * Checks that a field-of-view setting is lent to whichever camera is drawing, and that both
 * cameras get their own angle back once the setting is 0. The applier has to be called again after
 * each change of camera or setting, as the test does.
 */
using Axle.Desktop.Settings;
using Axle.Host;

namespace Axle.Desktop.Tests.Settings;

public class SettingsApplierTests
{
    [Fact]
    public void AFieldOfViewSetting_IsTheDrawingCamerasWhileSet_AndEachCameraGetsItsOwnBackWhenItIsNotSet()
    {
        Camera? walker = null, follow = null;
        var host = new GameHost(new CodeSceneSource().Add("t", s =>
        {
            // The cameras exist once LoadScene has run this callback. Depth 1 puts the walker
            // ahead of the other while both are active.
            walker = s.CreateNode("Eye").AddComponent<Camera>();
            walker.FieldOfView = 70f;
            walker.Depth = 1;
            follow = s.CreateNode("Follow").AddComponent<Camera>();
            follow.FieldOfView = 65f;
        }));
        host.LoadScene("t");
        var settings = new PlayerSettings { FieldOfView = 90 };
        var applier = new SettingsApplier(settings);

        applier.ApplyFieldOfView(host.Scene);
        Assert.Equal(90f, walker!.FieldOfView);
        walker.Node.SetActive(false);
        applier.ApplyFieldOfView(host.Scene);
        Assert.Equal(90f, follow!.FieldOfView);

        settings.FieldOfView = 0;
        // The walker is still inactive here; its own 70 is checked after it returns and the
        // setting is applied once more.
        applier.ApplyFieldOfView(host.Scene);
        walker.Node.SetActive(true);
        applier.ApplyFieldOfView(host.Scene);
        Assert.Equal((70f, 65f), (walker.FieldOfView, follow.FieldOfView));
    }
}
