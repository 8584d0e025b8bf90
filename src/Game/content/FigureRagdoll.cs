using System.Numerics;
using Engine.Physics;
using Engine.Scene;

namespace Game.Content;

using Ragdoll = Engine.Physics.Ragdoll;

/// <summary>
/// The ragdoll of a figure: a rigid body on each of its eleven bones and the joints between them.
/// The figure starts posed (every bone kinematic, without gravity); turning the bones dynamic lets it fall.
/// </summary>
public static class FigureRagdoll
{
    /// <summary>Mass of each bone; about 20 for a whole figure.</summary>
    public static readonly IReadOnlyDictionary<string, float> BoneMasses = new Dictionary<string, float>
    {
        ["Hips"] = 3f, ["Spine"] = 4f, ["Head"] = 1.5f,
        ["LeftUpperArm"] = 1f, ["LeftLowerArm"] = 0.75f, ["RightUpperArm"] = 1f, ["RightLowerArm"] = 0.75f,
        ["LeftUpperLeg"] = 2f, ["LeftLowerLeg"] = 1.5f, ["RightUpperLeg"] = 2f, ["RightLowerLeg"] = 1.5f,
    };

    private const float OnlyAtLeast = 100f;

    /// <summary>Adds the bone bodies and the ragdoll to a figure built by <see cref="Figures.Build"/>; null when a bone is missing.</summary>
    public static Ragdoll? Attach(SceneObject figure)
    {
        var bones = new Dictionary<string, Transform>();
        foreach (var name in Figures.Bones)
        {
            var bone = figure.Transform.FindDeep(name);
            if (bone == null)
            {
                Engine.Log.Error($"Figure ragdoll: {figure.Name} has no bone {name}");
                return null;
            }
            bones[name] = bone;
        }

        var ragdoll = figure.AddComponent<Ragdoll>();
        int P(string bone, Vector3 local, float radius) => ragdoll.AddParticle(bones[bone], local, radius);

        var lHip = P("LeftUpperLeg", Vector3.Zero, 0.09f);
        var rHip = P("RightUpperLeg", Vector3.Zero, 0.09f);
        var neck = P("Head", Vector3.Zero, 0.08f);
        var lShoulder = P("LeftUpperArm", Vector3.Zero, 0.07f);
        var rShoulder = P("RightUpperArm", Vector3.Zero, 0.07f);
        // Off the plane of hips and shoulders, so the torso holds its shape in depth too.
        var belly = P("Spine", new Vector3(0f, 0.15f, 0.06f), 0.11f);
        var head = P("Head", new Vector3(0f, 0.13f, 0f), 0.12f);
        var lElbow = P("LeftLowerArm", Vector3.Zero, 0.06f);
        var lHand = P("LeftLowerArm", new Vector3(0f, -0.3f, 0f), 0.05f);
        var rElbow = P("RightLowerArm", Vector3.Zero, 0.06f);
        var rHand = P("RightLowerArm", new Vector3(0f, -0.3f, 0f), 0.05f);
        var lKnee = P("LeftLowerLeg", Vector3.Zero, 0.07f);
        var lFoot = P("LeftLowerLeg", new Vector3(0f, -0.42f, 0.03f), 0.06f);
        var rKnee = P("RightLowerLeg", Vector3.Zero, 0.07f);
        var rFoot = P("RightLowerLeg", new Vector3(0f, -0.42f, 0.03f), 0.06f);

        var torso = new[] { lHip, rHip, neck, lShoulder, rShoulder, belly };
        for (var i = 0; i < torso.Length; i++)
            for (var j = i + 1; j < torso.Length; j++)
                ragdoll.AddLink(torso[i], torso[j]);

        ragdoll.AddLink(neck, head);
        ragdoll.AddBrace(head, lShoulder, 0.8f, 1.15f);
        ragdoll.AddBrace(head, rShoulder, 0.8f, 1.15f);
        ragdoll.AddBrace(head, belly, 0.8f, 1.2f);

        foreach (var (shoulder, elbow, hand) in new[] { (lShoulder, lElbow, lHand), (rShoulder, rElbow, rHand) })
        {
            ragdoll.AddLink(shoulder, elbow);
            ragdoll.AddLink(elbow, hand);
            ragdoll.AddBrace(shoulder, hand, 0.45f, 1f);
        }
        foreach (var (hip, knee, foot) in new[] { (lHip, lKnee, lFoot), (rHip, rKnee, rFoot) })
        {
            ragdoll.AddLink(hip, knee);
            ragdoll.AddLink(knee, foot);
            ragdoll.AddBrace(hip, foot, 0.55f, 1f);
            ragdoll.AddBrace(knee, neck, 0.5f, 1.05f);
        }
        // Knees and feet do not pass through each other.
        ragdoll.AddBrace(lKnee, rKnee, 0.5f, OnlyAtLeast);
        ragdoll.AddBrace(lFoot, rFoot, 0.5f, OnlyAtLeast);

        void Bone(string name, int origin, int aim, int side = -1)
        {
            var body = bones[name].SceneObject.AddComponent<Rigidbody>();
            body.Mass = BoneMasses[name];
            body.IsKinematic = true;
            body.UseGravity = false;
            ragdoll.AddBone(body, origin, aim, side);
        }
        Bone("Hips", lHip, neck, rHip);
        Bone("Spine", lHip, neck, rHip);
        Bone("Head", neck, head);
        Bone("LeftUpperArm", lShoulder, lElbow);
        Bone("LeftLowerArm", lElbow, lHand);
        Bone("RightUpperArm", rShoulder, rElbow);
        Bone("RightLowerArm", rElbow, rHand);
        Bone("LeftUpperLeg", lHip, lKnee);
        Bone("LeftLowerLeg", lKnee, lFoot);
        Bone("RightUpperLeg", rHip, rKnee);
        Bone("RightLowerLeg", rKnee, rFoot);
        return ragdoll;
    }

    /// <summary>Lets the figure fall (every bone dynamic with gravity) or poses it again.</summary>
    public static void SetLimp(Ragdoll ragdoll, bool limp)
    {
        for (var i = 0; i < ragdoll.BoneCount; i++)
        {
            var body = ragdoll.BoneBody(i);
            body.IsKinematic = !limp;
            body.UseGravity = limp;
        }
    }
}
