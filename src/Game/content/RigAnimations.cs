using System.Numerics;
using Engine.Animation;

namespace Game.Content;

/// <summary>
/// The animator controllers of the camera holder and of the helicopter, with their clips built in code.
/// The holder sits where the rig holds the camera, so its clips move and turn the view about the camera.
/// </summary>
public static class RigAnimations
{
    /// <summary>The event the holder's start animation sends once as the level begins (the shield shows).</summary>
    public const int ShowShieldEvent = 0;

    /// <summary>Length of the holder's start animation: the fly-in's half-second wait and its 1.5 s move.</summary>
    public const float StartLength = 2f;

    public const string RotorPath = "Rotor";
    public const string TailRotorPath = "TailRotor";

    // Where the holder waits in the menu: further back and higher, looking a little down on the scene.
    private static readonly Vector3 MenuPosition = new(0f, 1.5f, -4f);
    private static readonly Vector3 MenuAngles = new(4f, 0f, 0f);
    private static readonly Vector3 Menu43Position = new(0f, 2f, -7f);

    /// <summary>
    /// States: "Menu" (default, a slow sway), "Start" and "Start43" into play (the second for 4:3 screens, by the bool
    /// "Aspect43"), "Game" (the zoom blend by the float "Blend"), "NextChunk" (a lift during a transit), "Kill" from any
    /// state, and the customize screens' views "CharacterIn", "CharacterIn43", "HelicopterIn", "HelicopterIn43", each
    /// left by its "...Out" trigger.
    /// </summary>
    public static AnimatorController CameraHolder()
    {
        var c = new AnimatorController("CameraHolder")
            .Trigger("Start").Trigger("NextChunk").Trigger("Kill")
            .Trigger("CharacterIn").Trigger("CharacterIn43").Trigger("CharacterOut")
            .Trigger("HelicopterIn").Trigger("HelicopterIn43").Trigger("HelicopterOut")
            .Bool("Aspect43").Bool("Cottages").Float("Blend");

        var menu = c.AddState("Menu", Sway("Menu", MenuPosition, MenuAngles, 6f), loop: true);
        menu.TransitionTo("Start43").When("Start").When("Aspect43");
        menu.TransitionTo("Start").When("Start");
        foreach (var view in new[] { "CharacterIn", "CharacterIn43", "HelicopterIn", "HelicopterIn43" })
            menu.TransitionTo(view).When(view);

        c.AddState("Start", Move("Start", StartLength, (MenuPosition, MenuAngles), (Vector3.Zero, Vector3.Zero)).Event(StartLength, ShowShieldEvent))
            .TransitionTo("Game").AtExitTime();
        c.AddState("Start43", Move("Start43", StartLength, (Menu43Position, MenuAngles), (Vector3.Zero, Vector3.Zero)).Event(StartLength, ShowShieldEvent))
            .TransitionTo("Game").AtExitTime();

        // Zoomed in, the view comes closer to the floor in play and a little lower.
        var normal = Hold("GameNormal", Vector3.Zero, Vector3.Zero);
        var zoomed = Hold("GameZoomed", new Vector3(0f, -0.6f, 5f), new Vector3(-2f, 0f, 0f));
        c.AddState("Game", loop: true).BlendBy("Blend", (0f, normal), (1f, zoomed)).TransitionTo("NextChunk").When("NextChunk");

        var lift = new AnimationClip("NextChunk", 1.5f)
            .Vector("", AnimatedProperty.LocalPosition, (0f, Vector3.Zero), (0.75f, new Vector3(0f, 0.8f, -1.5f)), (1.5f, Vector3.Zero))
            .Vector("", AnimatedProperty.LocalEulerAngles, (0f, Vector3.Zero), (0.75f, new Vector3(2f, 0f, 0f)), (1.5f, Vector3.Zero));
        c.AddState("NextChunk", lift).TransitionTo("Game").AtExitTime();

        // The player is hit: the view sinks and rolls away from the floor.
        c.AddState("Kill", Move("Kill", 1.2f, (Vector3.Zero, Vector3.Zero), (new Vector3(0f, -1.2f, -3f), new Vector3(12f, 0f, 8f))));
        c.FromAnyState("Kill").When("Kill");

        AddView(c, "CharacterIn", "CharacterOut", new Vector3(2.5f, -0.8f, 9f), new Vector3(6f, -25f, 0f));
        AddView(c, "CharacterIn43", "CharacterOut", new Vector3(2.5f, -0.8f, 7f), new Vector3(6f, -25f, 0f));
        AddView(c, "HelicopterIn", "HelicopterOut", new Vector3(-3f, 0.5f, 11f), new Vector3(8f, 30f, 0f));
        AddView(c, "HelicopterIn43", "HelicopterOut", new Vector3(-3f, 0.5f, 9f), new Vector3(8f, 30f, 0f));
        return c;
    }

    /// <summary>
    /// States: "Idle" (default, a hover bob), "Start" (a dip forward into play), "Fly" (steady flight), "NextChunk" (a bank
    /// during a transit) and "Cottages" flight by the bool of that name. The main and tail rotors turn in every clip.
    /// </summary>
    public static AnimatorController Helicopter()
    {
        var c = new AnimatorController("Helicopter").Trigger("Start").Trigger("NextChunk").Bool("Cottages");

        c.AddState("Idle", Rotors(Sway("Idle", Vector3.Zero, Vector3.Zero, 2f, bob: 0.15f, roll: 2f)), loop: true)
            .TransitionTo("Start").When("Start");
        c.AddState("Start", Rotors(Move("HeliStart", 1f, (Vector3.Zero, Vector3.Zero), (Vector3.Zero, Vector3.Zero),
                (0.5f, new Vector3(0f, -0.3f, 0f), new Vector3(8f, 0f, 0f)))))
            .TransitionTo("Fly").AtExitTime();
        var fly = c.AddState("Fly", Rotors(Sway("Fly", Vector3.Zero, new Vector3(3f, 0f, 0f), 2f, bob: 0.1f, roll: 1.5f)), loop: true);
        fly.TransitionTo("NextChunk").When("NextChunk");
        fly.TransitionTo("Cottages").When("Cottages");
        var cottages = c.AddState("Cottages", Rotors(Sway("CottagesFly", Vector3.Zero, new Vector3(2f, 0f, 0f), 3f, bob: 0.2f, roll: 3f)), loop: true);
        cottages.TransitionTo("NextChunk").When("NextChunk");
        cottages.TransitionTo("Fly").When("Cottages", ConditionMode.IfNot);
        c.AddState("NextChunk", Rotors(Move("Bank", 1.5f, (new Vector3(0f, 0f, 0f), new Vector3(3f, 0f, 0f)), (Vector3.Zero, new Vector3(3f, 0f, 0f)),
                (0.75f, new Vector3(0f, 0.2f, 0f), new Vector3(6f, 0f, -10f)))))
            .TransitionTo("Fly").AtExitTime();
        return c;
    }

    private static void AddView(AnimatorController c, string state, string outTrigger, Vector3 position, Vector3 angles)
    {
        c.AddState(state, Move(state, 0.8f, (MenuPosition, MenuAngles), (position, angles))).TransitionTo(state + "Back").When(outTrigger);
        c.AddState(state + "Back", Move(state + "Back", 0.8f, (position, angles), (MenuPosition, MenuAngles))).TransitionTo("Menu").AtExitTime();
    }

    /// <summary>A still pose held for a second, for blends.</summary>
    private static AnimationClip Hold(string name, Vector3 position, Vector3 angles) =>
        new AnimationClip(name, 1f)
            .Vector("", AnimatedProperty.LocalPosition, (0f, position), (1f, position))
            .Vector("", AnimatedProperty.LocalEulerAngles, (0f, angles), (1f, angles));

    /// <summary>A move between two poses that eases in and out, through optional poses on the way.</summary>
    private static AnimationClip Move(string name, float length, (Vector3 Position, Vector3 Angles) from, (Vector3 Position, Vector3 Angles) to,
        params (float Time, Vector3 Position, Vector3 Angles)[] via)
    {
        var positions = new (float Time, Vector3 Value)[via.Length + 2];
        var angles = new (float Time, Vector3 Value)[via.Length + 2];
        positions[0] = (0f, from.Position);
        angles[0] = (0f, from.Angles);
        for (var i = 0; i < via.Length; i++)
        {
            positions[i + 1] = (via[i].Time, via[i].Position);
            angles[i + 1] = (via[i].Time, via[i].Angles);
        }
        positions[^1] = (length, to.Position);
        angles[^1] = (length, to.Angles);
        return new AnimationClip(name, length)
            .Track(SmoothTrack(AnimatedProperty.LocalPosition, positions))
            .Track(SmoothTrack(AnimatedProperty.LocalEulerAngles, angles));
    }

    /// <summary>A seamless loop: a bob up and down and a slow roll about a pose.</summary>
    private static AnimationClip Sway(string name, Vector3 position, Vector3 angles, float length, float bob = 0.1f, float roll = 1f) =>
        new AnimationClip(name, length)
            .Track(SmoothTrack(AnimatedProperty.LocalPosition,
                (0f, position), (length / 2f, position + new Vector3(0f, bob, 0f)), (length, position)))
            .Track(SmoothTrack(AnimatedProperty.LocalEulerAngles,
                (0f, angles + new Vector3(0f, 0f, -roll)), (length / 2f, angles + new Vector3(0f, 0f, roll)), (length, angles + new Vector3(0f, 0f, -roll))));

    /// <summary>Adds the rotors' spin to a clip: whole turns over its length, so a looping clip spins without a hitch.</summary>
    private static AnimationClip Rotors(AnimationClip clip)
    {
        var turns = MathF.Max(1f, MathF.Round(clip.Length * 6f));
        clip.Track(new AnimationTrack(RotorPath, AnimatedProperty.LocalEulerAngles, null, Curves.Linear((0f, 0f), (clip.Length, 360f * turns)), null));
        clip.Track(new AnimationTrack(TailRotorPath, AnimatedProperty.LocalEulerAngles, Curves.Linear((0f, 0f), (clip.Length, 720f * turns)), null, null));
        return clip;
    }

    private static AnimationTrack SmoothTrack(AnimatedProperty property, params (float Time, Vector3 Value)[] keys) =>
        new("", property,
            Curves.Smooth(Curves.Component(keys, 0)), Curves.Smooth(Curves.Component(keys, 1)), Curves.Smooth(Curves.Component(keys, 2)));
}
