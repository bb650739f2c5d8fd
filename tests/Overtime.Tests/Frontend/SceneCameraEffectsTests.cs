using Overtime.Game.frontend;
using Overtime.Platform.Core;
using Overtime.Platform.Effects;
using Overtime.Platform.Rendering;
using Overtime.Tests.Playthroughs;

namespace Overtime.Tests.Frontend;

/// <summary>
/// Every camera of every scene file, switched on or not yet, takes the stored effect switches: its layer's
/// anti-aliasing, and the occlusion and blur of every post volume it may look through.
/// </summary>
[Collection("Gates")]
public class SceneCameraEffectsTests
{
    public static TheoryData<string, bool> Cases()
    {
        var data = new TheoryData<string, bool>();
        foreach (var scene in GameScenes.All)
        {
            data.Add(scene, true);
            data.Add(scene, false);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_camera_and_volume_takes_the_stored_switches(string scene, bool on)
    {
        var game = Playthrough.Start(scene, steering: false);
        string text = on ? "True" : "False";
        game.Settings.SetString(SettingsManager.SettingAntiAnalis, text);
        game.Settings.SetString(SettingsManager.SettingMotionBlur, text);
        game.Settings.SetString(SettingsManager.SettingAmbientOcclusion, text);
        game.Step(2);

        var cameras = All<Camera>(game.Scene);
        if (All<SettingsManager>(game.Scene).Count == 0)
        {
            // A scene without a settings screen applies no switches; it must then draw nothing they would change.
            Assert.Empty(All<Shape>(game.Scene));
            return;
        }

        Assert.NotEmpty(cameras);
        foreach (var camera in cameras)
        {
            var layer = camera.Owner.GetComponent<CameraEffects>();
            Assert.True(layer is not null, $"{scene}: the camera '{camera.Owner.Path}' has no effects layer");
            Assert.True(layer!.AntiAliasing == (on ? AntiAliasing.Temporal : AntiAliasing.None), $"{scene}: the camera '{camera.Owner.Path}' did not take the stored anti-aliasing");
        }
        foreach (var volume in All<PostVolume>(game.Scene))
        {
            Assert.True(volume.Profile.MotionBlur.Active == on, $"{scene}: the volume '{volume.Owner.Path}' did not take the stored motion blur");
            Assert.True(volume.Profile.AmbientOcclusion.Active == on, $"{scene}: the volume '{volume.Owner.Path}' did not take the stored occlusion");
        }
    }

    private static List<T> All<T>(Scene scene) where T : class
    {
        var all = new List<T>();
        scene.FindAll(all);
        return all;
    }
}
