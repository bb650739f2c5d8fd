using System.Numerics;
using Overtime.Game.doors;
using Overtime.Game.player;
using Overtime.Platform.Audio;
using Overtime.Platform.Core;
using Overtime.Platform.Physics;
using Overtime.Platform.Rendering;
using Overtime.Platform.Ui;
using Overtime.Tests.Player;

namespace Overtime.Tests.Doors;

/// <summary>
/// One door in a corridor along +z. The hinge stands at the door's left edge (-0.5, 0, 5); the panel, which
/// carries the <see cref="SmartDoor"/> and its collider, reaches 1 unit to the right of it. The door zone is the
/// box in front of the door from z = 2.5 to 4.5. Seen from the player's side, +90 swings the panel towards the
/// player and -90 away.
/// </summary>
internal sealed class DoorRig
{
    public static readonly Vector3 DoorCentre = new(0f, 1f, 5f);
    public static readonly Vector3 InZone = new(0f, 1f, 3.5f);
    public static readonly Vector3 Away = new(0f, 1f, 0f);

    public PlayerWorld World = null!;
    public SmartDoor Door = null!;
    public SceneObject Hinge = null!;
    public SceneObject Panel = null!;
    public Collider1? Zone;
    public SceneObject Prompt = null!;
    public SceneObject Highlighter = null!;
    public SoundSource Opening = null!;
    public SoundSource Locked = null!;

    /// <summary>A plain body tagged "Player" that tests move by hand (null when the real player walks).</summary>
    public SceneObject? Visitor;

    /// <summary>The real player (null when the plain body stands in for it).</summary>
    public PlayerBody? Body;

    public SceneObject? DescriptionPanel;

    public SceneObject Player => Body?.Object ?? Visitor!;

    /// <summary>Yaw of the hinge in degrees, positive turning forward towards the right.</summary>
    public float HingeYaw => MathF.Atan2(Hinge.Transform.Forward.X, Hinge.Transform.Forward.Z) * MathUtil.Rad2Deg;

    public Vector3 PanelCentre => Panel.Transform.Position;

    public static DoorRig Make(
        bool zone = true,
        bool walker = false,
        bool interactionFirst = false,
        float doorYaw = 0f,
        Action<SmartDoor>? tune = null,
        Action<Scene>? extra = null)
    {
        var rig = new DoorRig();
        rig.World = PlayerWorld.Create(s =>
        {
            PlayerWorld.Floor(s);
            if (walker)
            {
                rig.Body = PlayerWorld.Player(s, Vector3.Zero);
                if (interactionFirst)
                {
                    rig.AddDescriptionRay(s);
                }
            }
            else
            {
                rig.Visitor = Mover(s, "Visitor", Away, "Player");
            }

            rig.Opening = PlayerWorld.Sound(s, "door");
            rig.Locked = PlayerWorld.Sound(s, "locked");
            rig.Highlighter = PlayerWorld.Object(s, "DoorHighlighter", new Vector3(0f, 2.5f, 4.5f));
            rig.Prompt = PlayerWorld.Object(s, "E", Vector3.Zero);

            rig.Hinge = PlayerWorld.Object(s, "Hinge", new Vector3(-0.5f, 0f, 5f));
            rig.Hinge.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathUtil.DegToRad(doorYaw));
            rig.Panel = PlayerWorld.Box(s, "Panel", new Vector3(0.5f, 1f, 0f), new Vector3(1f, 2f, 0.1f), parent: rig.Hinge).Owner;

            rig.Door = new SmartDoor
            {
                OpeningDoorSound = rig.Opening,
                LockedDoorSound = rig.Locked,
                DoorHighlighter = rig.Highlighter,
                smooth = 6f,
                player = rig.Player,
                pivot = rig.Hinge,
            };
            if (zone)
            {
                var box = PlayerWorld.Box(s, "DoorZone", new Vector3(0f, 1f, 3.5f), new Vector3(3f, 2f, 2f), trigger: true);
                rig.Zone = new Collider1 { _SmartDoor = rig.Door, E_UI = rig.Prompt };
                box.Owner.AddComponent(rig.Zone);
                rig.Door._Collider1 = rig.Zone;
            }
            tune?.Invoke(rig.Door);
            rig.Panel.AddComponent(rig.Door);

            if (walker && !interactionFirst)
            {
                rig.AddDescriptionRay(s);
            }
            extra?.Invoke(s);
        });
        rig.World.Step();
        return rig;
    }

    /// <summary>A moving body that meets trigger volumes but takes part in nothing else.</summary>
    public static SceneObject Mover(Scene s, string name, Vector3 position, string tag)
    {
        var obj = PlayerWorld.Object(s, name, position);
        obj.Tag = tag;
        obj.AddComponent(new SphereCollider { Radius = 0.4f, IsMoving = true });
        return obj;
    }

    private void AddDescriptionRay(Scene s)
    {
        DescriptionPanel = PlayerWorld.Object(s, "Description", Vector3.Zero);
        var text = new Label();
        PlayerWorld.Object(s, "DescriptionText", Vector3.Zero, DescriptionPanel).AddComponent(text);
        var ray = new PlayerInteraction { mainCam = Body!.Camera, interactionUI = DescriptionPanel, interactionText = text };
        Body.Object.AddComponent(ray);
    }

    /// <summary>Moves the stand-in body and runs the frame in which the zone hears of it.</summary>
    public void MoveVisitor(Vector3 position)
    {
        Visitor!.Transform.Position = position;
        World.Step();
    }

    public void Settle() => World.Step(150);
}
