/*
 * Assembles a person from primitive shapes under a figure's object. Build first switches off the
 * shapes already there, then works out one scale and creates two branches: a body under the root
 * for torso, limbs and clothes, and a features object under the head for face and headwear. The
 * helpers place their pieces in fixed standing measures and leave the sizing to the scale of those
 * two branches. The pieces that are posed later, the eyes and the mouth, come back in a
 * FigureParts. Nothing here detects an earlier build, so the caller must build a figure only once.
 */
using System.Numerics;
using Overtime.Platform.Core;

namespace Overtime.Platform.Rendering;

/// <summary>
/// Makes a figure's parts as child objects with shapes. Measures are for a person 1.8 m tall facing +z with the
/// feet at the origin, scaled to the figure's height; the head is built around the object's "Head" child when
/// there is one, so whatever turns that head turns the face.
/// </summary>
public static class FigureBuilder
{
    /// <summary>
    /// Half the height of the skull made in Face, so the two must change together. Added to
    /// HeadCentre it gives the 1.8 m of the standard person.
    /// </summary>
    private const float HeadRadiusY = 0.125f;

    // Where the head's centre is in the standing measures.
    private const float HeadCentre = 1.675f;

    public static FigureParts Build(Figure figure)
    {
        // The old shapes must be hidden before anything is created, since the new parts also hang
        // under the root and would be switched off with them.
        var root = figure.Owner;
        var scene = root.Scene;
        HideOldShapes(root, figure.Keep);

        var head = root.Find("Head");
        // A head child at height 1.675 gives a top of 1.8 and so a scale of 1. For a standing
        // figure that child overrides the figure's Height.
        float top = head is null ? figure.Height : head.Transform.LocalPosition.Y + HeadRadiusY;
        // Standing, the head's height gives the size; sitting, the size is given and the hips drop to fit the head.
        float s = figure.Sitting ? figure.Height / 1.8f : top / 1.8f;
        var body = scene.CreateObject("Figure", root);
        // Build widens the body along x only; the head is not under this object and keeps its
        // proportions.
        body.Transform.LocalScale = new Vector3(s * figure.Build, s, s);
        if (figure.Sitting)
        {
            // Solves for the offset that brings the body's scaled head centre onto the real head.
            // With Height 1.8 and a head child at 1.2, top is 1.325 and the body drops by 0.475.
            body.Transform.LocalPosition = new Vector3(0f, top - HeadRadiusY - HeadCentre * s, 0f);
        }
        if (head is null)
        {
            head = scene.CreateObject("Head", root);
            head.Transform.LocalPosition = new Vector3(0f, top - HeadRadiusY, 0f);
        }
        // The features carry the scale on an object of their own, so the head object keeps the
        // scale it came with while its turning still carries the face.
        var face = scene.CreateObject("Features", head);
        face.Transform.LocalScale = new Vector3(s, s, s);

        Body(scene, body, figure);
        if (figure.Sitting)
        {
            // The root's origin is the floor. Undoing the body's offset and scale expresses it in
            // body measures: a drop of 0.475 at scale 1 puts the floor at 0.475.
            SeatedLegs(scene, body, figure, -body.Transform.LocalPosition.Y / s);
        }
        else
        {
            Legs(scene, body, figure);
        }
        Clothes(scene, body, figure);
        var parts = Face(scene, face, figure);
        Headwear(scene, face, figure);
        return parts;
    }

    // The old stand-in shapes of the children go dark; the objects stay, for whatever refers to them.
    private static void HideOldShapes(SceneObject root, string[] keep)
    {
        foreach (var child in root.Children)
        {
            // Skips the whole branch, so shapes below a kept object stay on as well. Names must
            // match exactly, including case. Shapes on the root itself are not touched, because
            // only children are visited.
            if (Array.IndexOf(keep, child.Name) >= 0)
            {
                continue;
            }
            foreach (var component in child.Components)
            {
                if (component is Shape shape)
                {
                    shape.Enabled = false;
                }
            }
            HideOldShapes(child, keep);
        }
    }

    private static void Body(Scene scene, SceneObject body, Figure f)
    {
        bool coat = f.Outfit == Outfit.Coat;
        bool torn = f.Outfit == Outfit.Torn;
        // Side is -1 and then 1, which mirrors the x positions and makes both arms from the same
        // numbers.
        for (int side = -1; side <= 1; side += 2)
        {
            float ax = 0.25f * side;
            var sleeve = f.Top;
            Part(scene, body, "Shoulder", Primitive.Sphere, new Vector3(0.19f * side, 1.45f, 0f), new Vector3(0.13f, 0.13f, 0.15f), sleeve);
            if (torn)
            {
                // A short sleeve over a bare forearm. The sleeve spans 1.13 to 1.47 and the
                // forearm 0.84 to 1.22, so they overlap and no gap shows at the elbow.
                Part(scene, body, "Arm", Primitive.Capsule, new Vector3(ax, 1.3f, 0f), new Vector3(0.105f, 0.34f, 0.105f), sleeve);
                Part(scene, body, "Forearm", Primitive.Capsule, new Vector3(ax, 1.03f, 0f), new Vector3(0.085f, 0.38f, 0.085f), f.Skin);
            }
            else
            {
                Part(scene, body, "Arm", Primitive.Capsule, new Vector3(ax, 1.16f, 0f), new Vector3(coat ? 0.115f : 0.1f, 0.64f, coat ? 0.115f : 0.1f), sleeve);
            }
            Part(scene, body, "Hand", Primitive.RoundBox, new Vector3(ax, 0.81f, 0.005f), new Vector3(0.055f, 0.11f, 0.085f), f.Skin);
            // Subtracting along side moves the thumb towards the middle of the body on both hands.
            Part(scene, body, "Thumb", Primitive.Capsule, new Vector3(ax - 0.012f * side, 0.83f, 0.045f), new Vector3(0.028f, 0.06f, 0.028f), f.Skin);
        }
        // Trunk pieces overlap on purpose: hips reach up to 1.05 and the torso starts at 0.99,
        // while the neck runs from 1.49 to 1.63, past the skull's underside at 1.55. Moving one
        // means checking its neighbours.
        Part(scene, body, "Hips", Primitive.RoundBox, new Vector3(0f, 0.95f, 0f), new Vector3(0.34f, 0.2f, 0.21f), f.Bottom);
        Part(scene, body, "Torso", Primitive.RoundBox, new Vector3(0f, 1.24f, 0f), new Vector3(0.4f, 0.5f, 0.23f), f.Top);
        Part(scene, body, "Chest", Primitive.RoundBox, new Vector3(0f, 1.4f, 0.005f), new Vector3(0.42f, 0.2f, 0.24f), f.Top);
        Part(scene, body, "Neck", Primitive.Cylinder, new Vector3(0f, 1.56f, 0f), new Vector3(0.095f, 0.14f, 0.095f), f.Skin);
    }

    private static void Legs(Scene scene, SceneObject body, Figure f)
    {
        bool torn = f.Outfit == Outfit.Torn;
        for (int side = -1; side <= 1; side += 2)
        {
            float x = 0.1f * side;
            Part(scene, body, "Shoe", Primitive.RoundBox, new Vector3(x, 0.045f, 0.035f), new Vector3(0.11f, 0.09f, 0.27f), f.Shoes);
            if (torn)
            {
                // Ragged trousers stop at mid-shin.
                Part(scene, body, "Shin", Primitive.Capsule, new Vector3(x, 0.3f, 0f), new Vector3(0.1f, 0.5f, 0.1f), f.Skin);
                // The trouser leg ends at 0.35 and the bare shin reaches up to 0.55 inside it; the
                // wider leg covers the join.
                Part(scene, body, "Leg", Primitive.Capsule, new Vector3(x, 0.66f, 0f), new Vector3(0.14f, 0.62f, 0.14f), f.Bottom);
            }
            else
            {
                Part(scene, body, "Leg", Primitive.Capsule, new Vector3(x, 0.5f, 0f), new Vector3(0.13f, 0.9f, 0.13f), f.Bottom);
            }

        }
    }

    // Thighs forward from the hips, shins down to the floor (given in the body's measures).
    private static void SeatedLegs(Scene scene, SceneObject body, Figure f, float floor)
    {
        // Hip is a height, but knee is a distance forward along z.
        const float hip = 0.92f, knee = 0.44f;
        // With the floor at 0.475 the shin is 0.385. The lower limit keeps a positive length when
        // the floor comes close to the hips or above them.
        float shin = MathF.Max(0.1f, hip - floor - 0.06f);
        for (int side = -1; side <= 1; side += 2)
        {
            float x = 0.1f * side;
            var thigh = Part(scene, body, "Leg", Primitive.Capsule, new Vector3(x, hip, knee * 0.5f - 0.02f), new Vector3(0.14f, knee + 0.12f, 0.14f), f.Bottom);
            // The capsule is made upright with its length in y; a quarter turn about x lays it
            // along z, from just behind the hips to just past the knee.
            thigh.Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);
            var lower = f.Outfit == Outfit.Torn ? f.Skin : f.Bottom;
            // The extra 0.06 adds 0.03 at both ends, so the shin runs into the thigh above and
            // ends 0.03 over the floor, inside the shoe.
            Part(scene, body, "Shin", Primitive.Capsule, new Vector3(x, hip - shin * 0.5f, knee), new Vector3(0.12f, shin + 0.06f, 0.12f), lower);
            Part(scene, body, "Shoe", Primitive.RoundBox, new Vector3(x, floor + 0.045f, knee + 0.06f), new Vector3(0.11f, 0.09f, 0.27f), f.Shoes);
        }
    }

    private static void Clothes(Scene scene, SceneObject body, Figure f)
    {
        // Clothes are thin pieces laid over the finished body, so their depth decides what shows.
        // The belt's front is at 0.14 against the coat's 0.135, and the tie's at 0.128 against the
        // shirt's 0.12. Changing the torso's depth means revisiting these values.
        switch (f.Outfit)
        {
            case Outfit.Uniform:
                Part(scene, body, "Collar", Primitive.RoundBox, new Vector3(0f, 1.5f, 0.01f), new Vector3(0.2f, 0.05f, 0.17f), f.Accent);
                break;
            case Outfit.Coat:
                // Long, to the knees, a little wider than the body beneath.
                Part(scene, body, "Coat", Primitive.RoundBox, new Vector3(0f, 1.0f, 0f), new Vector3(0.44f, 1.02f, 0.27f), f.Top);
                Part(scene, body, "Collar", Primitive.RoundBox, new Vector3(0f, 1.49f, 0f), new Vector3(0.3f, 0.09f, 0.25f), f.Top);
                Part(scene, body, "Belt", Primitive.RoundBox, new Vector3(0f, 1.06f, 0f), new Vector3(0.45f, 0.05f, 0.28f), f.Accent);
                break;
            case Outfit.Apron:
                Part(scene, body, "Apron", Primitive.RoundBox, new Vector3(0f, 1.08f, 0.11f), new Vector3(0.34f, 0.74f, 0.03f), f.Accent);
                Part(scene, body, "Strap", Primitive.RoundBox, new Vector3(0f, 1.5f, 0.0f), new Vector3(0.2f, 0.03f, 0.2f), f.Accent);
                // The apron's front lies at 0.125, so stains centred at 0.128 sit on its surface.
                Stains(scene, body, f, 0.128f);
                break;
            case Outfit.Suit:
                Part(scene, body, "Shirt", Primitive.RoundBox, new Vector3(0f, 1.38f, 0.11f), new Vector3(0.11f, 0.22f, 0.02f), new Vector4(0.85f, 0.84f, 0.8f, 1f));
                Part(scene, body, "Tie", Primitive.RoundBox, new Vector3(0f, 1.33f, 0.122f), new Vector3(0.04f, 0.26f, 0.012f), f.Accent);
                Part(scene, body, "Buttons", Primitive.RoundBox, new Vector3(0f, 1.12f, 0.118f), new Vector3(0.02f, 0.12f, 0.01f), f.Bottom);
                break;
            case Outfit.Torn:
                Part(scene, body, "Rip", Primitive.RoundBox, new Vector3(0.07f, 1.2f, 0.112f), new Vector3(0.09f, 0.06f, 0.012f), f.Skin);
                Part(scene, body, "Tear", Primitive.RoundBox, new Vector3(-0.1f, 1.36f, 0.114f), new Vector3(0.06f, 0.1f, 0.012f), f.Skin);
                Stains(scene, body, f, 0.114f);
                break;
        }
    }

    private static void Stains(Scene scene, SceneObject body, Figure f, float z)
    {
        // The figure's default stain has alpha 0, so an apron or torn outfit gets no stains until
        // a colour with some alpha is set.
        if (f.Stain.W <= 0f)
        {
            return;
        }
        Part(scene, body, "Stain", Primitive.Sphere, new Vector3(-0.06f, 1.0f, z), new Vector3(0.12f, 0.09f, 0.012f), f.Stain);
        Part(scene, body, "Stain", Primitive.Sphere, new Vector3(0.07f, 0.85f, z), new Vector3(0.07f, 0.12f, 0.012f), f.Stain);
        Part(scene, body, "Stain", Primitive.Sphere, new Vector3(0.03f, 1.22f, z), new Vector3(0.05f, 0.05f, 0.012f), f.Stain);
    }

    // Head-local, centred on the head; the face looks along +z.
    private static FigureParts Face(Scene scene, SceneObject face, Figure f)
    {
        Part(scene, face, "Skull", Primitive.Sphere, Vector3.Zero, new Vector3(0.2f, 0.25f, 0.23f), f.Skin);
        // Set higher and further back than the skull: the hair tops it by 0.02, yet its front
        // stops at 0.09 against the skull's 0.115, which leaves the face bare.
        Part(scene, face, "Hair", Primitive.Sphere, new Vector3(0f, 0.045f, -0.025f), new Vector3(0.215f, 0.2f, 0.23f), f.Hair);
        Part(scene, face, "Nose", Primitive.Sphere, new Vector3(0f, -0.01f, 0.11f), new Vector3(0.032f, 0.055f, 0.045f), Shade(f.Skin, 0.96f));
        Part(scene, face, "EarL", Primitive.Sphere, new Vector3(-0.1f, 0f, 0f), new Vector3(0.025f, 0.055f, 0.035f), Shade(f.Skin, 0.92f));
        Part(scene, face, "EarR", Primitive.Sphere, new Vector3(0.1f, 0f, 0f), new Vector3(0.025f, 0.055f, 0.035f), Shade(f.Skin, 0.92f));
        var eyeL = Eye(scene, face, "EyeL", -1f, f);
        var eyeR = Eye(scene, face, "EyeR", 1f, f);
        for (int side = -1; side <= 1; side += 2)
        {
            var brow = Part(scene, face, side < 0 ? "BrowL" : "BrowR", Primitive.RoundBox, new Vector3(0.044f * side, 0.058f, 0.097f), new Vector3(0.05f, 0.012f, 0.016f), Shade(f.Hair, 0.8f));
            // Both angles change sign with the side, so the brows mirror each other.
            brow.Transform.LocalEulerAngles = new Vector3(0f, -14f * side, 6f * side);
        }
        // The mouth is one object holding two shapes about its own centre, so a change to its
        // transform affects lips and opening together.
        var mouth = scene.CreateObject("Mouth", face);
        mouth.Transform.LocalPosition = new Vector3(0f, -0.062f, 0.1f);
        Shape(mouth, Primitive.Sphere, new Vector3(0f, 0f, 0f), new Vector3(0.05f, 0.012f, 0.02f), new Vector4(0.42f, 0.16f, 0.14f, 1f));
        // Smaller than the lips and 0.002 further forward, so the dark opening shows with a rim of
        // lip around it.
        Shape(mouth, Primitive.Sphere, new Vector3(0f, 0f, 0.002f), new Vector3(0.042f, 0.007f, 0.02f), new Vector4(0.08f, 0.02f, 0.02f, 1f));
        return new FigureParts(face, eyeL, eyeR, mouth);
    }

    private static SceneObject Eye(Scene scene, SceneObject face, string name, float side, Figure f)
    {
        var eye = scene.CreateObject(name, face);
        eye.Transform.LocalPosition = new Vector3(0.042f * side, 0.025f, 0.095f);
        Shape(eye, Primitive.Sphere, Vector3.Zero, new Vector3(0.04f, 0.028f, 0.026f), new Vector4(0.86f, 0.84f, 0.8f, 1f));
        // The pupil's front is at 0.015 and the white's at 0.013, so it stays visible. Only the
        // pupil gets the glow.
        Shape(eye, Primitive.Sphere, new Vector3(0f, 0f, 0.009f), new Vector3(0.019f, 0.019f, 0.012f), f.Eyes).Emission = f.EyeGlow;
        return eye;
    }

    private static void Headwear(Scene scene, SceneObject face, Figure f)
    {
        switch (f.Headwear)
        {
            // The enum needs its namespace here because the method of the same name hides it
            // inside this class. Headwear.None matches no case and adds nothing.
            case Rendering.Headwear.Cap:
                Part(scene, face, "Cap", Primitive.Sphere, new Vector3(0f, 0.095f, -0.015f), new Vector3(0.215f, 0.14f, 0.235f), f.Accent);
                var brim = Part(scene, face, "Brim", Primitive.RoundBox, new Vector3(0f, 0.088f, 0.14f), new Vector3(0.18f, 0.016f, 0.11f), Shade(f.Accent, 0.85f));
                brim.Transform.LocalEulerAngles = new Vector3(8f, 0f, 0f);
                break;
            case Rendering.Headwear.Hat:
                Part(scene, face, "Crown", Primitive.Cylinder, new Vector3(0f, 0.125f, -0.01f), new Vector3(0.2f, 0.09f, 0.22f), f.Accent);
                // Slightly wider than the crown, 0.205 against 0.2, so the darker band shows
                // around it.
                Part(scene, face, "Band", Primitive.Cylinder, new Vector3(0f, 0.095f, -0.01f), new Vector3(0.205f, 0.03f, 0.225f), Shade(f.Accent, 0.5f));
                Part(scene, face, "Brim", Primitive.Cylinder, new Vector3(0f, 0.085f, -0.01f), new Vector3(0.42f, 0.012f, 0.44f), f.Accent);
                break;
        }
    }

    private static SceneObject Part(Scene scene, SceneObject parent, string name, Primitive primitive, Vector3 at, Vector3 size, Vector4 color)
    {
        // The position goes on the object and the shape stays at offset zero, so a caller that
        // rotates the part turns it about its own centre, as the thighs and brows rely on.
        var part = scene.CreateObject(name, parent);
        part.Transform.LocalPosition = at;
        Shape(part, primitive, Vector3.Zero, size, color);
        return part;
    }

    private static Shape Shape(SceneObject obj, Primitive primitive, Vector3 offset, Vector3 size, Vector4 color)
    {
        // Adds a new component on each call, which lets an eye or the mouth carry two shapes.
        var shape = obj.AddComponent<Shape>();
        shape.Primitive = primitive;
        shape.Offset = offset;
        shape.Size = size;
        shape.Color = color;
        // Skin and cloth take the plain colour rather than the room's surfaces.
        shape.Material = "none";
        return shape;
    }

    /// <summary>
    /// Scales the colour but keeps alpha, so a darker shade is no more transparent: 0.9 at a factor
    /// of 0.5 becomes 0.45.
    /// </summary>
    private static Vector4 Shade(Vector4 c, float k) => new(c.X * k, c.Y * k, c.Z * k, c.W);
}
