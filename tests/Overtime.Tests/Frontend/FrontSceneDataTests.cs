using Overtime.Game.frontend;
using Overtime.Game.player;
using Overtime.Platform.Core;
using Overtime.Platform.Data;
using Overtime.Platform.Scenes;
using Overtime.Platform.Scripting;
using Overtime.Platform.Storage;
using Overtime.Tests.Storage;

namespace Overtime.Tests.Frontend;

/// <summary>The menu's components written as scene data: every field binds, and the bindings work.</summary>
[Collection("Gates")]
public sealed class FrontSceneDataTests : IDisposable
{
    private const string Menu = """
        // A menu with one sign and a settings board, as the scene files write them.
        {
          "objects": [
            { "name": "Camera", "components": [{ "type": "Camera" }, { "type": "CameraEffects" }] },
            { "name": "Volume", "components": [{ "type": "PostVolume" }] },
            { "name": "Counter", "tag": "FPS", "components": [{ "type": "Fps" }] },
            { "name": "Sounds", "components": [{ "type": "SoundSource" }, { "type": "SoundSource" }, { "type": "SoundSource" }, { "type": "SoundSource" }] },
            { "name": "Screens", "children": [
              { "name": "Skl" }, { "name": "ExitFadeIn", "active": false }, { "name": "DorritSC" },
              { "name": "MainMenuSC" }, { "name": "DownSC" },
            ] },
            {
              "name": "MenuCamera",
              "components": [{ "type": "Animator", "Controller": {
                "Parameters": [{ "Name": "GoDown" }, { "Name": "GoDownM" }, { "Name": "GoSettings" }],
                "States": [{ "Name": "Idle" }],
              } }],
            },
            {
              "name": "Menu",
              "components": [{
                "type": "MainMenuUiControler",
                "Skl": "Screens/Skl", "ExitFadeIn": "Screens/ExitFadeIn", "DorritSC": "Screens/DorritSC",
                "MainMenuSC": "Screens/MainMenuSC", "SettingSC": "SettingSC", "DownSC": "Screens/DownSC",
                "Music": { "path": "Sounds", "index": 0 }, "AnimationMusic": { "path": "Sounds", "index": 1 },
                "OverMouse": { "path": "Sounds", "index": 2 }, "Click": { "path": "Sounds", "index": 3 },
                "volume": "Volume", "CameraAnim": "MenuCamera", "bubbleParticles": null,
              }],
            },
            {
              "name": "StartSign",
              "position": [0, 0, 5],
              "components": [
                { "type": "BoxCollider" },
                {
                  "type": "Button3D",
                  "ClickSound": { "path": "Sounds", "index": 3 }, "MouseOverSound": { "path": "Sounds", "index": 2 },
                  "pressEvent": [{ "Target": { "path": "Menu", "component": "MainMenuUiControler" }, "Operation": "StartAniamtion" }],
                },
              ],
            },
            {
              "name": "SettingSC",
              "children": [
                { "name": "Sens", "components": [{ "type": "Slider", "Min": 1, "Max": 200,
                  "ChangeActions": [{ "Target": { "path": "Settings", "component": "SettingsManager" }, "Operation": "MouseSensitivity" }] }] },
                { "name": "Audio", "components": [{ "type": "Slider", "Min": 0, "Max": 100,
                  "ChangeActions": [{ "Target": { "path": "Settings", "component": "SettingsManager" }, "Operation": "AudioVolume" }] }] },
                { "name": "SensText", "components": [{ "type": "Label" }] },
                { "name": "VolumeText", "components": [{ "type": "Label" }] },
                { "name": "MotionBlur", "components": [{ "type": "Toggle" }] },
                { "name": "AntiAnalis", "components": [{ "type": "Toggle" }] },
                { "name": "AmbientOcclusion", "components": [{ "type": "Toggle" }] },
                { "name": "ShowFps", "components": [{ "type": "Toggle" }] },
                { "name": "Quality", "components": [{ "type": "Dropdown", "Options": ["Low", "Medium", "High"],
                  "ChangeActions": [{ "Target": { "path": "Settings", "component": "SettingsManager" }, "Operation": "ChangeLevel" }] }] },
              ],
            },
            {
              // Not on the board: the menu hides the board when it starts, and the settings must apply at once.
              // Listed after the menu, so the stored volume wins over the menu's reset to full.
              "name": "Settings",
              "components": [{
                "type": "SettingsManager",
                "PPV": "Volume", "PPL": "Camera", "PPV2": null, "PPL2": null,
                "volumeSlider": "SettingSC/Sens", "AudioSlider": "SettingSC/Audio",
                "SensText": "SettingSC/SensText", "VolumeText": "SettingSC/VolumeText",
                "_Toggle_MotionBlur": "SettingSC/MotionBlur", "_Toggle_AntiAnalis": "SettingSC/AntiAnalis",
                "_Toggle_AmbientOcclusion": "SettingSC/AmbientOcclusion", "_Toggle_ShowFPS": "SettingSC/ShowFps",
                "_DropDown_QualityLevel": "SettingSC/Quality",
              }],
            },
          ],
        }
        """;

    private readonly TempFolder _dir = new();

    public FrontSceneDataTests() => FirstPersonController.CamSpeedM = 1f;

    public void Dispose()
    {
        FirstPersonController.CamSpeedM = 1f;
        _dir.Dispose();
    }

    [Fact]
    public void The_menu_and_its_settings_board_load_from_scene_data_and_work()
    {
        File.WriteAllText(_dir.File(GameScenes.MainMenu + ".json"), Menu);
        var names = new List<string>(GameScenes.All);
        var json = new JsonSceneSource(_dir.Path, new SceneCatalogue(names), TypeRegistry.Of(typeof(SettingsManager)));
        Assert.Empty(json.Check(GameScenes.MainMenu));

        var store = new SettingsStore();
        store.SetFloat(SettingsManager.SettingMouseSensitivity, 50f);
        store.SetString(SettingsManager.SettingShowFps, "True");
        store.SetFloat(SettingsManager.SettingAudioVolume, 40f);
        var engine = new Engine(json.Catalogue, new Intro(json)) { ThrowOnFault = true, Settings = store };
        Assert.True(engine.Scenes.LoadNow(GameScenes.MainMenu));
        engine.Step(FrontRig.Frame);

        Assert.Equal(0.5f, FirstPersonController.CamSpeedM);
        Assert.Equal(0.4f, engine.Platform.MasterVolume, 5);
        Assert.True(engine.Scene.Find("Counter")!.ActiveSelf);
        Assert.False(engine.Scene.Find("SettingSC")!.ActiveSelf);

        new SceneClicker(engine).Click("StartSign");
        for (int i = 0; i < 1092; i++)
        {
            engine.Step(FrontRig.Frame);
        }
        Assert.Equal(GameScenes.StartStoryB, engine.Scene.Name);
        Assert.Empty(engine.Faults);
    }

    /// <summary>The menu from its file; the other scenes empty.</summary>
    private sealed class Intro(JsonSceneSource menu) : ISceneSource
    {
        public void Build(string name, Scene scene)
        {
            if (name == GameScenes.MainMenu)
            {
                menu.Build(name, scene);
            }
        }
    }
}
