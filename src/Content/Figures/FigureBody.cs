/*
 * Turns a look into a jointed figure: Build derives the proportions, hangs the parts in a tree and
 * returns the proportions to the caller. Torso and legs hang from the hips, head and arms from the
 * torso, forearms and shins from the limb above. Each mesh method models its part around the joint
 * it turns on, with the limbs running down -y, so rotating a transform bends the figure at that
 * joint.
 */
using System.Numerics;
using Content.Meshes;
using Platform.Core;
using Platform.Maths;
using Platform.Rendering;

namespace Content.Figures;

/// <summary>
/// Builds a figure's rigid parts (hips, torso, head, upper and lower arms and legs) under an object:
/// eleven parts, each one mesh of chamfered boxes in the look's colours, all drawn with the kit's one
/// material, so many figures of a look instance part by part. The figure stands on the object's origin
/// facing +z.
/// </summary>
public static class FigureBody
{
    private static readonly Color Eyes = new(0.08f, 0.08f, 0.1f);
    private static readonly Color Belt = new(0.12f, 0.1f, 0.09f);

    public static FigureProportions Build(SceneObject root, FigureLook look, FigureKit kit, bool castShadows = true)
    {
        // FigureControllers computes its proportions from the same two values, so the joints
        // placed here match those the clips are posed for.
        var p = new FigureProportions(look.Height, look.Build);
        var hips = Part(root.Transform, "Hips", p.HipsAt, kit.Mesh(Key(look, "Hips"), () => HipsMesh(p, look)), kit, castShadows);
        var torso = Part(hips, "Torso", p.TorsoAt, kit.Mesh(Key(look, "Torso"), () => TorsoMesh(p, look)), kit, castShadows);
        Part(torso, "Head", p.HeadAt, kit.Mesh(Key(look, "Head"), () => HeadMesh(p, look)), kit, castShadows);
        var upper = kit.Mesh(Key(look, "Arm"), () => UpperArmMesh(p, look));
        var lower = kit.Mesh(Key(look, "Forearm"), () => ForearmMesh(p, look));
        var thigh = kit.Mesh(Key(look, "Thigh"), () => ThighMesh(p, look));
        var shin = kit.Mesh(Key(look, "Shin"), () => ShinMesh(p, look));
        // Limb meshes are centred on x = 0, so one mesh serves both sides. The names form paths
        // such as Hips/Torso/ArmL/ForearmL, and clips address transforms by path, so a new name or
        // parent breaks that link.
        foreach (int side in new[] { -1, 1 })
        {
            string s = side < 0 ? "L" : "R";
            var arm = Part(torso, "Arm" + s, p.ShoulderAt(side), upper, kit, castShadows);
            Part(arm, "Forearm" + s, p.ElbowAt, lower, kit, castShadows);
            var leg = Part(hips, "Leg" + s, p.HipJointAt(side), thigh, kit, castShadows);
            Part(leg, "Shin" + s, p.KneeAt, shin, kit, castShadows);
        }
        return p;
    }

    /// <summary>
    /// Holds only the look's name and the part, though the mesh also depends on height, build,
    /// colours, hair and sleeves. Looks that differ in these need different names.
    /// </summary>
    private static string Key(FigureLook look, string part) => $"Figure_{look.Name}_{part}";

    private static Transform Part(Transform parent, string name, Vector3 at, Mesh mesh, FigureKit kit, bool castShadows)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = at;
        o.AddComponent<MeshFilter>().sharedMesh = mesh;
        var r = o.AddComponent<MeshRenderer>();
        r.sharedMaterial = kit.Surface;
        r.castShadows = castShadows;
        return o.Transform;
    }

    private static Mesh HipsMesh(FigureProportions p, FigureLook look)
    {
        var b = new MeshBuilder();
        float h = p.Height;
        b.AddBevelledBox(new Vector3(0f, 0.015f * h, 0f), new Vector3(2f * p.HipHalf + p.Width(0.07f), 0.085f * h, p.Width(0.11f)), 0.012f * h, look.Trousers);
        // The belt spans 0.048h to 0.062h, across the trousers' top edge at 0.0575h, and is
        // slightly larger so that it stands out from them.
        b.AddBox(new Vector3(0f, 0.055f * h, 0f), new Vector3(2f * p.HipHalf + p.Width(0.072f), 0.014f * h, p.Width(0.113f)), Belt);
        return b.ToMesh();
    }

    private static Mesh TorsoMesh(FigureProportions p, FigureLook look)
    {
        var b = new MeshBuilder();
        float h = p.Height, t = p.Torso;
        float chestW = 2f * p.ShoulderHalf + p.Width(0.03f);
        // waist, chest, shoulders, neck
        b.AddBevelledBox(new Vector3(0f, 0.24f * t, 0f), new Vector3(chestW * 0.8f, 0.5f * t, p.Width(0.105f)), 0.015f * h, look.Shirt);
        // The chest starts at 0.40t and the waist ends at 0.49t, so the overlap leaves no gap.
        b.AddBevelledBox(new Vector3(0f, 0.68f * t, 0.004f * h), new Vector3(chestW, 0.56f * t, p.Width(0.12f)), 0.02f * h, look.Shirt);
        b.AddBox(new Vector3(0f, t + 0.3f * p.Neck, 0f), new Vector3(0.055f * h, 0.9f * p.Neck, 0.055f * h), look.Skin);
        return b.ToMesh();
    }

    private static Mesh HeadMesh(FigureProportions p, FigureLook look)
    {
        var b = new MeshBuilder();
        float s = p.HeadSize, w = 0.86f * s, d = 0.95f * s;
        b.AddBevelledBox(new Vector3(0f, 0.5f * s, 0.02f * s), new Vector3(w, s, d), 0.14f * s, look.Skin);
        // hair: a cap over the crown and the back of the head (longer when worn long)
        b.AddBevelledBox(new Vector3(0f, 0.93f * s, -0.04f * s), new Vector3(w * 1.06f, 0.22f * s, d * 1.04f), 0.08f * s, look.Hair);
        // The top of the back hair stays at s and only its lower edge moves: long hair reaches
        // down to 0.05s, short hair to 0.45s.
        float back = look.LongHair ? 0.95f : 0.55f;
        b.AddBevelledBox(new Vector3(0f, (1f - back / 2f) * s, -0.42f * s), new Vector3(w * 1.06f, back * s, 0.22f * s), 0.06f * s, look.Hair);
        // eyes and nose, so the face reads from afar and shows where it looks
        b.AddBox(new Vector3(-0.2f * s, 0.58f * s, 0.5f * d + 0.02f * s), new Vector3(0.11f * s, 0.09f * s, 0.04f * s), Eyes);
        // The eye boxes are centred on the face's front plane at 0.495s, so half their depth
        // shows. DriverClips.Seated also counts on the height of 0.58s when it places the hips, so
        // change both together.
        b.AddBox(new Vector3(0.2f * s, 0.58f * s, 0.5f * d + 0.02f * s), new Vector3(0.11f * s, 0.09f * s, 0.04f * s), Eyes);
        b.AddBox(new Vector3(0f, 0.42f * s, 0.5f * d + 0.05f * s), new Vector3(0.12f * s, 0.18f * s, 0.12f * s), look.Skin);
        return b.ToMesh();
    }

    private static Mesh UpperArmMesh(FigureProportions p, FigureLook look)
    {
        var b = new MeshBuilder();
        float h = p.Height;
        // Runs from 0.125 of the arm's length above the shoulder to 0.025 past the elbow, which
        // keeps a bent joint covered.
        b.AddBevelledBox(new Vector3(0f, -0.45f * p.UpperArm, 0f), new Vector3(p.Width(0.052f), p.UpperArm * 1.15f, p.Width(0.058f)), 0.01f * h, look.Shirt);
        return b.ToMesh();
    }

    private static Mesh ForearmMesh(FigureProportions p, FigureLook look)
    {
        var b = new MeshBuilder();
        float h = p.Height, f = p.Forearm;
        var sleeve = look.ShortSleeves ? look.Skin : look.Shirt;
        b.AddBevelledBox(new Vector3(0f, -0.38f * f, 0f), new Vector3(p.Width(0.044f), 0.82f * f, p.Width(0.048f)), 0.008f * h, sleeve);
        // The hand is part of this mesh, so there is no wrist to turn; it overlaps the sleeve
        // between 0.71f and 0.79f.
        b.AddBevelledBox(new Vector3(0f, -0.86f * f, 0.005f * h), new Vector3(p.Width(0.032f), 0.3f * f, p.Width(0.052f)), 0.008f * h, look.Skin);
        return b.ToMesh();
    }

    private static Mesh ThighMesh(FigureProportions p, FigureLook look)
    {
        var b = new MeshBuilder();
        float h = p.Height;
        b.AddBevelledBox(new Vector3(0f, -0.47f * p.Thigh, 0f), new Vector3(p.Width(0.078f), p.Thigh * 1.1f, p.Width(0.085f)), 0.012f * h, look.Trousers);
        return b.ToMesh();
    }

    private static Mesh ShinMesh(FigureProportions p, FigureLook look)
    {
        var b = new MeshBuilder();
        // Shin is measured from knee to sole, so the foot's height comes off before the trouser
        // leg is sized.
        float h = p.Height, leg = p.Shin - p.FootHeight;
        b.AddBevelledBox(new Vector3(0f, -0.5f * leg, -0.004f * h), new Vector3(p.Width(0.062f), leg * 1.04f, p.Width(0.068f)), 0.01f * h, look.Trousers);
        // The sole lies at -Shin; the shoe reaches 0.23 of its length behind the ankle and 0.77
        // ahead.
        b.AddBevelledBox(new Vector3(0f, -p.Shin + 0.5f * p.FootHeight, 0.27f * p.FootLength), new Vector3(p.Width(0.056f), p.FootHeight, p.FootLength),
            0.01f * h, look.Shoes);
        return b.ToMesh();
    }
}
