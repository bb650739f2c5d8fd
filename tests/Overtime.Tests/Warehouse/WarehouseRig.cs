using Overtime.Game.player;
using Overtime.Platform.Core;
using Overtime.Platform.Ui;
using Overtime.Tests.Rigs;

namespace Overtime.Tests.Warehouse;

/// <summary>The subtitle panel, the two speaker panels with their labels and the prompt, as most zones take them.</summary>
internal sealed class Panels
{
    public SceneObject Subtitle = null!;
    public SceneObject PlayerTextGB = null!;
    public Label PlayerText = null!;
    public SceneObject TalbotTextGB = null!;
    public Label TalbotText = null!;
    public SceneObject E = null!;
}

/// <summary>
/// The scene rig of the warehouse zones: moving bodies, so that the navigation surface sees no walls in them, the
/// shared subtitle panels, and the gates the warehouse touches.
/// </summary>
internal sealed class WarehouseRig : SceneRig
{
    private WarehouseRig()
    {
    }

    public Panels Panels { get; private set; } = null!;

    /// <summary>Resets the process-wide gates; every test class that touches them sits in the "Gates" collection.</summary>
    public static void ResetGates()
    {
        FirstPersonController.SpeedM = 1f;
        FirstPersonController.CamSpeedM = 1f;
        HelpPlayerToSprint.DiedOnce = false;
    }

    /// <summary>Builds and loads the test scene; <paramref name="scenes"/> gives content to game scenes it loads.</summary>
    public static WarehouseRig Create(Action<WarehouseRig> build, Dictionary<string, Action<Scene>>? scenes = null) =>
        Load(new WarehouseRig(), rig =>
        {
            rig.Panels = new Panels
            {
                Subtitle = rig.Obj("Subtitle", active: false),
                PlayerTextGB = rig.Obj("PlayerTextGB", active: false),
                TalbotTextGB = rig.Obj("TalbotTextGB", active: false),
                E = rig.Obj("E", active: false),
            };
            rig.Panels.PlayerText = rig.Label("PlayerText");
            rig.Panels.TalbotText = rig.Label("TalbotText");
            build(rig);
        }, movingBodies: true, scenes);
}
