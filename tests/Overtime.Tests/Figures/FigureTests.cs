/*
 * Tests the Figure component, which hides a person's old shapes and builds a new body and face in
 * their place. Room makes a small person by hand, steps once so the figure is built, and hands
 * back the harness; the tests then look up objects by path or read the figure's Parts. The mouth
 * and eye tests sample a scale every frame, since the movement shows only over time. The last test
 * loads the game's real scenes instead and checks the people placed there.
 */
using System.Numerics;
using Overtime.Game.frontend;
using Overtime.Platform.Core;
using Overtime.Platform.Rendering;
using Overtime.Platform.Scenes;
using Overtime.Platform.Testing;
using Overtime.Tests.Playthroughs;

namespace Overtime.Tests.Figures;

public class FigureTests
{
    /// <summary>"Room": a person with an old stand-in body, a knife kept in the hand, and a line panel, off.</summary>
    private static GameHarness Room(bool blinks = true)
    {
        var source = new DelegateSceneSource().Add("Room", s =>
        {
            var line = s.CreateObject("Line");
            // The line panel starts off, so the person is silent until a test switches it on.
            line.SetActive(false);
            var person = s.CreateObject("Person");
            person.Transform.LocalPosition = new Vector3(1f, 0f, 2f);
            s.CreateObject("Body", person).AddComponent<Shape>();
            var arm = s.CreateObject("Arm", person);
            arm.AddComponent<Shape>();
            // The blade hangs under the arm, whose own shape is to go dark, so the tests can tell
            // that shapes are switched off one by one and not by branch.
            s.CreateObject("Blade", arm).AddComponent<Shape>();
            var head = s.CreateObject("Head", person);
            head.Transform.LocalPosition = new Vector3(0f, 1.55f, 0f);
            var figure = person.AddComponent<Figure>();
            figure.Speaks = "Line";
            figure.Keep = ["Blade"];
            figure.Blinks = blinks;
        });
        var h = new GameHarness(source, "Room");
        h.Load("Room");
        h.Step();
        return h;
    }

    [Fact]
    public void The_old_shapes_go_dark_but_their_objects_stay_and_kept_ones_still_show()
    {
        var h = Room();

        Assert.False(h.Find("Person/Body").GetComponent<Shape>()!.Enabled);
        Assert.False(h.Find("Person/Arm").GetComponent<Shape>()!.Enabled);
        Assert.True(h.Find("Person/Arm/Blade").GetComponent<Shape>()!.Enabled);
        Assert.NotNull(h.Find("Person/Figure/Torso").GetComponent<Shape>());
    }

    [Fact]
    public void The_face_is_built_on_the_existing_head_and_scaled_to_its_height()
    {
        // The head sits at 1.55 and its top is 0.125 higher, so the expected scale is 1.675 / 1.8,
        // about 0.931.
        var h = Room();
        var parts = h.Get<Figure>("Person").Parts!;

        Assert.Same(h.Find("Person/Head"), parts.Head.Parent);
        Assert.True(parts.EyeL.Transform.LocalPosition.Z > 0f);
        Assert.True(parts.Mouth.Transform.LocalPosition.Z > 0f);
        // The feet on the ground, the top of the head at the old head's top.
        Assert.Equal((1.55f + 0.125f) / 1.8f, h.Find("Person/Figure").Transform.LocalScale.Y, 4);
    }

    [Fact]
    public void The_mouth_moves_only_while_the_line_is_on_screen()
    {
        var h = Room();
        var mouth = h.Get<Figure>("Person").Parts!.Mouth.Transform;
        var shut = new List<float>();
        for (int i = 0; i < 30; i++)
        {
            h.Step();
            shut.Add(mouth.LocalScale.Y);
        }

        h.Find("Line").SetActive(true);
        var talking = new List<float>();
        for (int i = 0; i < 30; i++)
        {
            h.Step();
            talking.Add(mouth.LocalScale.Y);
        }

        // At rest the scale has to be exactly 1 in all 30 frames; while talking it only has to
        // swing by more than 0.5.
        Assert.All(shut, y => Assert.Equal(1f, y));
        Assert.True(talking.Max() - talking.Min() > 0.5f, "the mouth barely moves while talking");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_eyes_blink_every_few_seconds_unless_told_not_to(bool blinks)
    {
        var h = Room(blinks);
        var eye = h.Get<Figure>("Person").Parts!.EyeL.Transform;
        // Starts at the open eye's scale, so an eye that never closes leaves it at exactly 1.
        float least = 1f;
        // 480 frames are 8 seconds at 60 frames a second, and the smallest scale is kept because a
        // blink may fall on any frame.
        for (int i = 0; i < 60 * 8; i++)
        {
            h.Step();
            least = MathF.Min(least, eye.LocalScale.Y);
        }

        if (blinks)
        {
            Assert.True(least < 0.4f, $"no blink in 8 s (least {least:0.00})");
        }
        else
        {
            Assert.Equal(1f, least);
        }
    }

    public static TheoryData<string, string, Outfit> People() => new()
    {
        { "SampleScene", "Counter/Talbot", Outfit.Uniform },
        { "SampleScene", "Seat/Quenby", Outfit.Coat },
        { "level3", "MrMungo", Outfit.Suit },
        { "Warehouse2", "FollowingGimlet", Outfit.Torn },
        { "Warehouse4", "Chaser", Outfit.Apron },
    };

    [Theory]
    [MemberData(nameof(People))]
    public void The_story_people_are_figures_built_at_load_even_while_hidden(string scene, string path, Outfit outfit)
    {
        var game = Playthrough.Start(scene, steering: false);
        var figure = game.Get<Figure>(path);

        Assert.Equal(outfit, figure.Outfit);
        // Parts is read straight after the start, with nobody switched on first, so a hidden
        // person must have been built too.
        Assert.NotNull(figure.Parts);
    }
}
