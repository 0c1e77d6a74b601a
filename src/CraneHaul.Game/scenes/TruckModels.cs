/*
 * Builds the truck's two models and its wheel from plain shapes without colliders, so edits here
 * change looks and not physics. Flatbed and Dropside each make their own root under the truck and
 * fill it through Common; Flatbed then adds stakes, while Dropside adds two hinged panels and an
 * animator. The animator's clips find the hinges by name, and its controller is built once and
 * kept in a static field. Materials come from the TruckKit passed in, so models built from one kit
 * share its paint.
 */
using System.Numerics;
using CraneHaul.Engine.Core;
using CraneHaul.Engine.View;

/// <summary>The truck's two looks (renderers only; the truck's colliders are its own) and its wheel shape.</summary>
public static class TruckModels
{
    public const string FlatbedName = LevelNames.c_Flatbed;
    /// <summary>
    /// TruckBlockers compares a level record's model name with this one; a record with any other
    /// name gets the flatbed.
    /// </summary>
    public const string DropsideName = LevelNames.c_Dropside;
    /// <summary>
    /// Swing time of the panels, used both as clip length and as the time of the last key, so the
    /// two stay equal.
    /// </summary>
    private const float c_PanelSwing = 1.2f;

    /// <summary>
    /// Shared by each dropside built; the clips refer to hinges by name and not by object, so one
    /// controller can serve several models.
    /// </summary>
    private static AnimatorController? s_Dropside;

    public static GameObject Flatbed(Transform truck, TruckKit kit)
    {
        var model = new GameObject(FlatbedName, truck);
        Common(model.Transform, kit);
        // Stake pockets along the deck's edges.
        for (int i = 0; i < 5; i++)
        {
            // Five stakes per side, 1.9 apart, run from z -4.6 to 3.0, the deck's front end. Each
            // reaches from y 2.1 to 2.4, level with the deck's top.
            float z = -4.6f + i * 1.9f;
            SceneKit.Shape(model.Transform, "Stake", new Vector3(2.02f, 2.25f, z), new Vector3(0.08f, 0.3f, 0.2f), kit.Trim);
            SceneKit.Shape(model.Transform, "Stake", new Vector3(-2.02f, 2.25f, z), new Vector3(0.08f, 0.3f, 0.2f), kit.Trim);
        }

        return model;
    }

    /// <summary>The dropside's side panels hinge at the deck's edges and lie down while "Open".</summary>
    public static GameObject Dropside(Transform truck, TruckKit kit)
    {
        var model = new GameObject(DropsideName, truck);
        Common(model.Transform, kit);
        // The hinge names must match the clip keys in DropsideController, and the hinges must stay
        // direct children of the object that carries the Animator.
        Panel(model.Transform, "Panel Hinge R", 2.02f, kit);
        Panel(model.Transform, "Panel Hinge L", -2.02f, kit);
        Animator anim = model.AddComponent<Animator>();
        anim.Controller = DropsideController();
        return model;
    }

    /// <summary>A tyre with a hub and a bright spoke, so its turning shows.</summary>
    public static GameObject WheelShape(TruckKit kit)
    {
        GameObject wheel = GameObject.CreateTemplate("Wheel Shape");
        MeshRenderer tyre = SceneKit.Shape(wheel.Transform, "Tyre", Vector3.Zero, new Vector3(1.8f, 0.7f, 1.8f), kit.Tyre, Mesh.Cylinder);
        // The quarter turn about z lays the cylinder's own y axis along x, the axle's direction,
        // so the 0.7 scale becomes the tyre's width.
        tyre.Transform.LocalEulerAngles = new Vector3(0f, 0f, 90f);
        // Scaled to 0.74 against the tyre's 0.7 along the axle, so the hub stands slightly out of
        // both sides and is not hidden.
        MeshRenderer hub = SceneKit.Shape(wheel.Transform, "Hub", Vector3.Zero, new Vector3(1f, 0.74f, 1f), kit.Hub, Mesh.Cylinder);
        hub.Transform.LocalEulerAngles = new Vector3(0f, 0f, 90f);
        // A box is not round about the axle, so its 1.5 length visibly sweeps as the wheel turns.
        SceneKit.Shape(wheel.Transform, "Spoke", Vector3.Zero, new Vector3(0.76f, 0.16f, 1.5f), kit.Trim);
        return wheel;
    }

    private static void Common(Transform m, TruckKit kit)
    {
        // Frame rails under the deck and the deck itself (top 2.4, z -5..3).
        SceneKit.Shape(m, "Frame Rail", new Vector3(0.8f, 1.7f, 0.3f), new Vector3(0.3f, 0.5f, 10.4f), kit.Trim);
        SceneKit.Shape(m, "Frame Rail", new Vector3(-0.8f, 1.7f, 0.3f), new Vector3(0.3f, 0.5f, 10.4f), kit.Trim);
        // TruckBlockers repeats this top height and the width of 4 as its own constants, and Panel
        // repeats the height, so change them together.
        SceneKit.Shape(m, "Deck", new Vector3(0f, 2.2f, -1f), new Vector3(4f, 0.4f, 8f), kit.BedPaint);
        // 0.06 wider and longer than the deck, so the edge sticks out 0.03 on each side.
        SceneKit.Shape(m, "Deck Edge", new Vector3(0f, 2.02f, -1f), new Vector3(4.06f, 0.08f, 8.06f), kit.Trim);
        // Spans y 2.4 to 4.4 and z 3.0 to 3.4, so it starts exactly where the deck ends.
        SceneKit.Shape(m, "Headboard", new Vector3(0f, 3.4f, 3.2f), new Vector3(4f, 2f, 0.4f), kit.Trim);
        for (int i = 0; i < 4; i++)
        {
            // Centred on the headboard's rear face at z 3.0, so half of each bar's 0.06 depth
            // shows towards the bed.
            SceneKit.Shape(m, "Headboard Bar", new Vector3(0f, 2.75f + i * 0.45f, 3.0f), new Vector3(3.8f, 0.12f, 0.06f), kit.Chrome);
        }

        // The cab: body, roof, glass all round, lamps and a bumper.
        SceneKit.Shape(m, "Cab", new Vector3(0f, 3.2f, 4.95f), new Vector3(3.6f, 2.4f, 3f), kit.CabPaint);
        SceneKit.Shape(m, "Cab Roof", new Vector3(0f, 4.6f, 4.85f), new Vector3(3.5f, 0.4f, 2.8f), kit.CabPaint);
        // The cab's front face is at z 4.95 + 1.5 = 6.45, and this pane reaches 6.48, so it shows
        // 0.03 proud. The other windows, grille and headlamps are set against the cab's faces in
        // the same way and must move with it.
        SceneKit.Shape(m, "Windscreen", new Vector3(0f, 3.85f, 6.46f), new Vector3(3.1f, 1.0f, 0.04f), kit.Glass);
        SceneKit.Shape(m, "Rear Window", new Vector3(0f, 3.85f, 3.44f), new Vector3(2.4f, 0.7f, 0.04f), kit.Glass);
        SceneKit.Shape(m, "Side Window", new Vector3(1.81f, 3.85f, 5.5f), new Vector3(0.04f, 0.9f, 1.4f), kit.Glass);
        SceneKit.Shape(m, "Side Window", new Vector3(-1.81f, 3.85f, 5.5f), new Vector3(0.04f, 0.9f, 1.4f), kit.Glass);
        SceneKit.Shape(m, "Grille", new Vector3(0f, 2.6f, 6.47f), new Vector3(2.2f, 0.7f, 0.05f), kit.Chrome);
        SceneKit.Shape(m, "Bumper", new Vector3(0f, 1.9f, 6.6f), new Vector3(3.8f, 0.4f, 0.3f), kit.Trim);
        SceneKit.Shape(m, "Headlamp", new Vector3(1.45f, 2.6f, 6.47f), new Vector3(0.4f, 0.3f, 0.05f), kit.Headlamp);
        SceneKit.Shape(m, "Headlamp", new Vector3(-1.45f, 2.6f, 6.47f), new Vector3(0.4f, 0.3f, 0.05f), kit.Headlamp);
        SceneKit.Shape(m, "Step", new Vector3(1.85f, 1.6f, 5.3f), new Vector3(0.3f, 0.12f, 1f), kit.Trim);
        SceneKit.Shape(m, "Step", new Vector3(-1.85f, 1.6f, 5.3f), new Vector3(0.3f, 0.12f, 1f), kit.Trim);
        SceneKit.Shape(m, "Exhaust", new Vector3(-1.65f, 4.2f, 3.6f), new Vector3(0.18f, 2.2f, 0.18f), kit.Chrome, Mesh.Cylinder);

        // Mudguards over the wheels and lamps on the rear beam.
        SceneKit.Shape(m, "Mudguard", new Vector3(1.55f, 2.0f, 4.6f), new Vector3(0.8f, 0.1f, 2.1f), kit.Trim);
        // Guards stand only at this fixed z, because the back axle's z comes from the level record
        // and differs between levels.
        SceneKit.Shape(m, "Mudguard", new Vector3(-1.55f, 2.0f, 4.6f), new Vector3(0.8f, 0.1f, 2.1f), kit.Trim);
        SceneKit.Shape(m, "Rear Beam", new Vector3(0f, 1.75f, -4.95f), new Vector3(3.6f, 0.3f, 0.2f), kit.Trim);
        SceneKit.Shape(m, "Tail Lamp", new Vector3(1.5f, 1.75f, -5.07f), new Vector3(0.45f, 0.2f, 0.05f), kit.Lamp);
        SceneKit.Shape(m, "Tail Lamp", new Vector3(-1.5f, 1.75f, -5.07f), new Vector3(0.45f, 0.2f, 0.05f), kit.Lamp);
    }

    private static void Panel(Transform model, string name, float x, TruckKit kit)
    {
        var hinge = new GameObject(name, model);
        // The pivot lies at the deck's top and halfway along its length. The panel's centre is 0.4
        // above it, half its height, so the panel turns about its bottom edge.
        hinge.Transform.LocalPosition = new Vector3(x, 2.4f, -1f);
        SceneKit.Shape(hinge.Transform, "Panel", new Vector3(0f, 0.4f, 0f), new Vector3(0.08f, 0.8f, 7.9f), kit.BedPaint);
        SceneKit.Shape(hinge.Transform, "Panel Rim", new Vector3(0f, 0.8f, 0f), new Vector3(0.12f, 0.08f, 7.9f), kit.Trim);
    }

    /// <summary>Closed, opening (panels swing out and down) and closing again, on the bool "Open".</summary>
    private static AnimatorController DropsideController()
    {
        if (s_Dropside is not null)
        {
            return s_Dropside;
        }

        // Turning by -100 degrees about z tips the right panel outwards to 10 degrees below level:
        // its top, 0.8 from the hinge, ends about 0.79 out and 0.14 down. The left panel uses the
        // negated angle to mirror this.
        var down = new Vector3(0f, 0f, -100f);
        var up = Vector3.Zero;
        var closed = new AnimatorClip("Closed", 0.1f);
        closed.Key("Panel Hinge R", AnimatorProperty.LocalEulerAngles, 0f, up);
        closed.Key("Panel Hinge L", AnimatorProperty.LocalEulerAngles, 0f, up);
        var opening = new AnimatorClip("Opening", c_PanelSwing);
        opening.Key("Panel Hinge R", AnimatorProperty.LocalEulerAngles, 0f, up);
        opening.Key("Panel Hinge R", AnimatorProperty.LocalEulerAngles, c_PanelSwing, down);
        opening.Key("Panel Hinge L", AnimatorProperty.LocalEulerAngles, 0f, up);
        opening.Key("Panel Hinge L", AnimatorProperty.LocalEulerAngles, c_PanelSwing, -down);
        // Ends in the same upright pose that Closed holds, so the panels can rest here without
        // going back to Closed.
        var closing = new AnimatorClip("Closing", c_PanelSwing);
        closing.Key("Panel Hinge R", AnimatorProperty.LocalEulerAngles, 0f, down);
        closing.Key("Panel Hinge R", AnimatorProperty.LocalEulerAngles, c_PanelSwing, up);
        closing.Key("Panel Hinge L", AnimatorProperty.LocalEulerAngles, 0f, -down);
        closing.Key("Panel Hinge L", AnimatorProperty.LocalEulerAngles, c_PanelSwing, up);

        var controller = new AnimatorController("Dropside");
        controller.AddBool("Open");
        controller.AddState("Closed", closed);
        controller.AddState("Opening", opening);
        controller.AddState("Closing", closing);
        controller.EntryState = "Closed";
        // Closed is only the entry state; after the first opening, the bool moves the animator
        // between Opening and Closing.
        controller.AddTransition("Closed", "Opening").If("Open");
        controller.AddTransition("Closing", "Opening").If("Open");
        controller.AddTransition("Opening", "Closing").IfNot("Open");
        s_Dropside = controller;
        return controller;
    }
}
