/*
 * Puts together the tower bodies from cylinders, cubes, spheres and cones through one
 * ModelBuilder. For kinds with a turning head, Build lays a Plinth, points the builder's Parent at
 * the head and calls TowerHead, which answers the muzzle point; the other tower kinds go to
 * TowerBody, which builds under the model's root. The builder carries state between calls: Levels
 * sets the levels at which the next parts show and Parent what they hang under, so both must be
 * put back once a section is done. The parts of all levels are made together, and ShowLevel
 * switches them on and off afterwards.
 */
using System.Numerics;
using Redoubt.Engine;
using P = Redoubt.Engine.PrimitiveType;

namespace Redoubt.Game.Units;

public partial class UnitModel
{
    // The look of the towers: stone for the base kinds, dark steel for the advanced ones, and
    // one colour per kind; silver trims the higher levels.
    private static readonly Color Stone = Hex(0x9AA0A8);
    private static readonly Color StoneDark = Hex(0x6E747C);
    private static readonly Color Steel = Hex(0x4A5260);
    private static readonly Color SteelDark = Hex(0x2E3440);
    private static readonly Color Gunmetal = Hex(0x2E3238);
    // Level marks are silver, never the gold that means resources on screen; coins are gold.
    private static readonly Color Trim = Hex(0xE4E8EE);
    private static readonly Color Coin = Hex(0xF5C542);
    /// <summary>
    /// Serves both as an unlit glow on the emitters and as the lit colour of the bank's level
    /// marks, so a change here shows in both places.
    /// </summary>
    private static readonly Color Teal = Hex(0x3DD6C6);
    private static readonly Color RedGlow = Hex(0xFF4A4F);
    private static readonly Color Blue = Hex(0x4C8DFF);
    private static readonly Color FlashYellow = Hex(0xFFE680);
    private static readonly Color White = Hex(0xF2F2F2);
    private static readonly Color Wood = Hex(0x8B5A2B);
    /// <summary>
    /// Also colours the scaffold poles and the mounds around the mortar, not only the barricade's
    /// planks.
    /// </summary>
    private static readonly Color WoodLight = Hex(0xB07A45);

    /// <summary>How high the head sits over the ground at level 0, before the level's scale.</summary>
    private static float HeadHeight(ModelKind kind) => kind switch
    {
        ModelKind.Sniper or ModelKind.Railgun => 1.25f,
        ModelKind.Mortar or ModelKind.Howitzer => 0.7f,
        _ => 0.9f,
    };

    /// <summary>
    /// Plinth picks steel over stone by this list, so an advanced kind left out of it would stand
    /// on a stone base. The cases of TowerBody choose their own materials by comparing the kind
    /// directly.
    /// </summary>
    private static bool Advanced(ModelKind kind) => kind is ModelKind.Gatling or ModelKind.HeavyCannon or ModelKind.FocusLaser
        or ModelKind.SamSite or ModelKind.Howitzer or ModelKind.Railgun or ModelKind.Rift or ModelKind.Command
        or ModelKind.Refinery or ModelKind.Vault or ModelKind.ClusterMine or ModelKind.SteelWall;

    /// <summary>The round base every turret stands on: a trim band from level 1, gold posts from level 2.</summary>
    private static void Plinth(ModelBuilder b, ModelKind kind, Color colour, float top)
    {
        // The caller passes top, the height of the column's upper face, which must be over 0.36
        // for the column to have any height. Build passes HeadHeight less 0.15, so a gun with its
        // head at 0.9 gets a top of 0.75, and the head's box, reaching 0.16 below its centre, just
        // sinks into the base.
        var adv = Advanced(kind);
        var stone = adv ? Steel : Stone;
        b.Levels(0);
        b.Add(P.Cylinder, new Vector3(0, 0.18f, 0), new Vector3(1.0f, 0.36f, 1.0f), stone);
        // The column fills the space between the foot's upper face at 0.36 and top: the centre is
        // their mean and the height their difference. With top at 0.75 that is a centre of 0.555
        // and a height of 0.39. A plain tower's column is mixed 60 percent of the way from dark
        // stone to the kind's colour.
        b.Add(P.Cylinder, new Vector3(0, (top + 0.36f) * 0.5f, 0), new Vector3(0.7f, top - 0.36f, 0.7f), adv ? SteelDark : Color.Lerp(StoneDark, colour, 0.6f));
        b.Add(P.Cylinder, new Vector3(0, 0.38f, 0), new Vector3(0.8f, 0.06f, 0.8f), colour);
        b.Levels(1);
        b.Add(P.Cylinder, new Vector3(0, 0.3f, 0), new Vector3(1.06f, 0.1f, 1.06f), Trim);
        // The slab is 0.1 thick and centred 0.05 under top, so its upper face is level with the
        // column's and it does not raise the head.
        b.Add(P.Cube, new Vector3(0, top - 0.05f, 0), new Vector3(0.78f, 0.1f, 0.78f), colour);
        b.Levels(2);
        for (var i = 0; i < 4; i++)
        {
            // Starting at 45 degrees puts the four posts on the diagonals, under the corners of
            // the square slab from level 1. For i = 0 both x and z come to about 0.32. The posts
            // are silver and only their cones take the kind's colour.
            var a = (i * MathF.PI * 0.5f) + (MathF.PI * 0.25f);
            b.Add(P.Cube, new Vector3(MathF.Cos(a) * 0.45f, 0.45f, MathF.Sin(a) * 0.45f), new Vector3(0.16f, 0.55f, 0.16f), Trim);
            b.Add(P.Cone, new Vector3(MathF.Cos(a) * 0.45f, 0.82f, MathF.Sin(a) * 0.45f), new Vector3(0.18f, 0.2f, 0.18f), colour);
        }

        // Callers go on adding parts that belong to all levels right after this, so the range must
        // be back at 0; otherwise their first parts would show only from level 2.
        b.Levels(0);
    }

    /// <summary>A barrel lying along +z from <paramref name="at"/>, <paramref name="length"/> long.</summary>
    private static void Barrel(ModelBuilder b, Vector3 at, float width, float length, Color c, float pitch = 0f) =>
        b.Add(P.Cylinder, at + new Vector3(0, MathF.Sin(pitch * MathF.PI / 180f) * length * 0.5f, MathF.Cos(pitch * MathF.PI / 180f) * length * 0.5f),
            new Vector3(width, length, width), c, PartRole.Barrel, new Vector3(90f - pitch, 0, 0));

    /// <summary>
    /// The flash is built with the rest but stays off, because ShowLevel counts its role among
    /// those hidden at rest. It is stretched 1.6 times along z, the way the barrels point, and
    /// unlit so that shading does not darken it.
    /// </summary>
    private static void Flash(ModelBuilder b, Vector3 at, float size) =>
        b.Add(P.Sphere, at, new Vector3(size, size, size * 1.6f), FlashYellow, PartRole.Flash, lit: false);

    /// <summary>The head of a turret and its barrels or emitters, built at the head's centre; answers where the muzzle is.</summary>
    private static Vector3 TowerHead(ModelBuilder b, ModelKind kind, Color c)
    {
        // Coordinates are in the head's own space, with +z forward and the origin at HeadHeight
        // over the ground. The muzzle point answered is for level 0's proportions, before the
        // level's scale, and is a single point for all levels of the kind. Each case sets Levels
        // back to 0 before its flash, which must be available at whatever level the tower has.
        switch (kind)
        {
            case ModelKind.Gun:
                b.Add(P.Cube, Vector3.Zero, new Vector3(0.5f, 0.32f, 0.5f), c);
                // Limits the twin barrels to levels 0 and 1, since four barrels take their place
                // at level 2. With an open range both sets would be drawn through each other.
                b.Levels(0, 1);
                Barrel(b, new Vector3(-0.1f, 0, 0.2f), 0.09f, 0.45f, Gunmetal);
                Barrel(b, new Vector3(0.1f, 0, 0.2f), 0.09f, 0.45f, Gunmetal);
                b.Levels(1);
                b.Add(P.Cube, new Vector3(0.32f, 0, -0.05f), new Vector3(0.16f, 0.24f, 0.34f), Trim);
                b.Levels(2);
                // The first two barrels go left and the last two right, with even ones low and odd
                // ones high, so i = 2 lands at x 0.11, y -0.07. They reach z 0.8 against 0.65 for
                // the earlier pair; the muzzle at 0.75 serves both sets.
                for (var i = 0; i < 4; i++)
                    Barrel(b, new Vector3(i < 2 ? -0.11f : 0.11f, i % 2 == 0 ? -0.07f : 0.07f, 0.2f), 0.08f, 0.6f, Gunmetal);
                b.Add(P.Cube, new Vector3(-0.32f, 0, -0.05f), new Vector3(0.16f, 0.24f, 0.34f), Trim);
                b.Levels(0);
                Flash(b, new Vector3(0, 0, 0.8f), 0.3f);
                return new Vector3(0, 0, 0.75f);
            case ModelKind.Gatling:
                b.Add(P.Sphere, Vector3.Zero, new Vector3(0.6f, 0.45f, 0.6f), c);
                b.Add(P.Cube, new Vector3(0, 0.25f, -0.1f), new Vector3(0.3f, 0.12f, 0.4f), Trim);
                // Remembers the head as parent, because the barrels go under a turning group and
                // the parts after them must not turn along.
                var drum = b.Parent;
                var spin = b.Group("Rotary", new Vector3(0, 0, 0.25f), PartRole.Spin);
                // Laying the group over by 90 degrees about x points its own y axis along the
                // head's +z. The barrels can then be built upright around y, and a turn about that
                // axis rolls them around the line of fire.
                spin.LocalRotation = MathUtil.FromEuler(new Vector3(90, 0, 0));
                // The group's entry in Parts was recorded before the rotation was set, so its
                // stored Rotation is brought into line with the transform. This has to come before
                // any other part is added, as it reaches the entry by being the last one.
                b.Parts[^1] = b.Parts[^1] with { Rotation = spin.LocalRotation };
                b.Parent = spin;
                var n = 6;
                for (var i = 0; i < n; i++)
                {
                    // Six barrels stand 60 degrees apart on a circle of radius 0.11. Each runs
                    // from 0 to 0.7 along the group's y, which is z 0.25 to 0.95 in the head, just
                    // short of the muzzle at 1.0.
                    var a = i * MathF.Tau / n;
                    b.Add(P.Cylinder, new Vector3(MathF.Cos(a) * 0.11f, 0.35f, MathF.Sin(a) * 0.11f), new Vector3(0.07f, 0.7f, 0.07f), Gunmetal);
                }

                b.Add(P.Cylinder, new Vector3(0, 0.55f, 0), new Vector3(0.34f, 0.06f, 0.34f), c);
                b.Levels(1);
                b.Add(P.Cylinder, new Vector3(0, 0.25f, 0), new Vector3(0.36f, 0.06f, 0.36f), Trim);
                b.Levels(0);
                // Back to the head before the side boxes and the flash are added, or they would be
                // laid over and spun with the barrels.
                b.Parent = drum;
                b.Levels(2);
                b.Add(P.Cube, new Vector3(0.36f, -0.05f, -0.05f), new Vector3(0.18f, 0.3f, 0.42f), Trim);
                b.Add(P.Cube, new Vector3(-0.36f, -0.05f, -0.05f), new Vector3(0.18f, 0.3f, 0.42f), Trim);
                b.Levels(0);
                Flash(b, new Vector3(0, 0, 1.05f), 0.35f);
                return new Vector3(0, 0, 1.0f);
            case ModelKind.Cannon:
                b.Add(P.Sphere, Vector3.Zero, new Vector3(0.62f, 0.5f, 0.62f), c);
                Barrel(b, new Vector3(0, 0.02f, 0.1f), 0.26f, 0.6f, Gunmetal);
                b.Add(P.Cylinder, new Vector3(0, 0.02f, 0.68f), new Vector3(0.34f, 0.1f, 0.34f), Gunmetal, PartRole.Barrel, new Vector3(90, 0, 0));
                b.Levels(1);
                b.Add(P.Cube, new Vector3(0.3f, 0, 0), new Vector3(0.1f, 0.36f, 0.5f), Trim);
                b.Add(P.Cube, new Vector3(-0.3f, 0, 0), new Vector3(0.1f, 0.36f, 0.5f), Trim);
                b.Levels(2);
                b.Add(P.Cube, new Vector3(0, 0.3f, -0.05f), new Vector3(0.16f, 0.2f, 0.55f), Trim);
                b.Add(P.Cylinder, new Vector3(0, 0.02f, 0.4f), new Vector3(0.36f, 0.12f, 0.36f), Trim, PartRole.Barrel, new Vector3(90, 0, 0));
                b.Levels(0);
                Flash(b, new Vector3(0, 0.02f, 0.85f), 0.45f);
                return new Vector3(0, 0.02f, 0.8f);
            case ModelKind.HeavyCannon:
                b.Add(P.Cube, Vector3.Zero, new Vector3(0.8f, 0.45f, 0.7f), c);
                b.Add(P.Cube, new Vector3(0, 0.26f, -0.1f), new Vector3(0.5f, 0.12f, 0.4f), SteelDark);
                // The two barrels lie 0.18 to either side and end at z 0.95, while flash and
                // muzzle point sit between them at x 0, so a single flash stands for both.
                Barrel(b, new Vector3(-0.18f, 0, 0.2f), 0.24f, 0.75f, Gunmetal);
                Barrel(b, new Vector3(0.18f, 0, 0.2f), 0.24f, 0.75f, Gunmetal);
                b.Levels(1);
                b.Add(P.Cube, new Vector3(0, 0.05f, -0.45f), new Vector3(0.6f, 0.3f, 0.25f), Trim);
                b.Levels(2);
                b.Add(P.Cylinder, new Vector3(-0.18f, 0, 0.95f), new Vector3(0.32f, 0.12f, 0.32f), Trim, PartRole.Barrel, new Vector3(90, 0, 0));
                b.Add(P.Cylinder, new Vector3(0.18f, 0, 0.95f), new Vector3(0.32f, 0.12f, 0.32f), Trim, PartRole.Barrel, new Vector3(90, 0, 0));
                b.Levels(0);
                Flash(b, new Vector3(0, 0, 1.05f), 0.55f);
                return new Vector3(0, 0, 1.0f);
            case ModelKind.Laser:
                b.Add(P.Cube, Vector3.Zero, new Vector3(0.42f, 0.22f, 0.42f), c);
                b.Add(P.Cone, new Vector3(0, 0.33f, 0), new Vector3(0.26f, 0.45f, 0.26f), RedGlow, lit: false);
                b.Add(P.Cone, new Vector3(0, 0.33f - 0.45f, 0), new Vector3(0.26f, 0.01f, 0.26f), RedGlow, lit: false);
                b.Add(P.Cylinder, new Vector3(0, 0.05f, 0.26f), new Vector3(0.3f, 0.05f, 0.3f), Teal, PartRole.Barrel, new Vector3(90, 0, 0), lit: false);
                b.Levels(1);
                b.Add(P.Cylinder, new Vector3(0, 0.3f, 0), new Vector3(0.44f, 0.05f, 0.44f), Trim, PartRole.Spin);
                b.Levels(2);
                b.Add(P.Cone, new Vector3(0.28f, 0.2f, -0.05f), new Vector3(0.14f, 0.3f, 0.14f), RedGlow, lit: false);
                b.Add(P.Cone, new Vector3(-0.28f, 0.2f, -0.05f), new Vector3(0.14f, 0.3f, 0.14f), RedGlow, lit: false);
                b.Add(P.Cylinder, new Vector3(0, 0.58f, 0), new Vector3(0.3f, 0.04f, 0.3f), Trim, PartRole.Spin);
                b.Levels(0);
                Flash(b, new Vector3(0, 0.05f, 0.32f), 0.3f);
                return new Vector3(0, 0.05f, 0.3f);
            case ModelKind.FocusLaser:
                b.Add(P.Sphere, Vector3.Zero, new Vector3(0.55f, 0.4f, 0.55f), c);
                b.Add(P.Cylinder, new Vector3(0, 0.1f, 0.3f), new Vector3(0.6f, 0.08f, 0.6f), Trim, PartRole.Barrel, new Vector3(90, 0, 0));
                // Narrower than the silver disc behind it and 0.03 further forward at its front
                // face, so the silver is left showing as a rim around the glowing lens.
                b.Add(P.Cylinder, new Vector3(0, 0.1f, 0.34f), new Vector3(0.44f, 0.06f, 0.44f), Teal, PartRole.Barrel, new Vector3(90, 0, 0), lit: false);
                for (var i = 0; i < 3; i++)
                {
                    // Three cones 120 degrees apart, their circle moved back by 0.05 in z. The
                    // level 2 sphere uses the same -0.05, which keeps it centred above them.
                    var a = i * MathF.Tau / 3;
                    b.Add(P.Cone, new Vector3(MathF.Cos(a) * 0.2f, 0.42f, MathF.Sin(a) * 0.2f - 0.05f), new Vector3(0.16f, 0.42f, 0.16f), RedGlow, lit: false);
                }

                b.Levels(1);
                b.Add(P.Cylinder, new Vector3(0, 0.3f, 0), new Vector3(0.7f, 0.05f, 0.7f), Trim, PartRole.Spin);
                b.Levels(2);
                b.Add(P.Sphere, new Vector3(0, 0.78f, -0.05f), new Vector3(0.22f, 0.22f, 0.22f), RedGlow, PartRole.Bob, lit: false);
                b.Levels(0);
                Flash(b, new Vector3(0, 0.1f, 0.4f), 0.4f);
                return new Vector3(0, 0.1f, 0.4f);
            case ModelKind.AntiAir:
            case ModelKind.SamSite:
                {
                    // Both kinds share one layout: two white pods for the plain one, four steel
                    // pods in two rows for the advanced one.
                    var sam = kind == ModelKind.SamSite;
                    b.Add(P.Cube, Vector3.Zero, new Vector3(0.36f, 0.3f, 0.4f), c);
                    var pods = sam ? 4 : 2;
                    for (var p = 0; p < pods; p++)
                    {
                        // Even pods go left and odd ones right; with four pods the first two form
                        // the lower row. For the advanced kind p = 3 gives x 0.34, y 0.25, the
                        // upper right pod.
                        var x = (p % 2 == 0 ? -1f : 1f) * (sam ? 0.34f : 0.3f);
                        var y = sam ? (p < 2 ? -0.05f : 0.25f) : 0.05f;
                        // Turning by -20 about x raises the front of the pod by 20 degrees. The
                        // cones point along their own y, so they need 90 - 20 = 70 to lie on the
                        // same line; change one angle and the other must follow.
                        b.Add(P.Cube, new Vector3(x, y, 0.05f), new Vector3(0.24f, 0.24f, 0.5f), sam ? Steel : White, PartRole.Barrel, new Vector3(-20, 0, 0));
                        b.Add(P.Cone, new Vector3(x - 0.05f, y + 0.1f, 0.34f), new Vector3(0.08f, 0.16f, 0.08f), RedGlow, PartRole.Barrel, new Vector3(70, 0, 0));
                        b.Add(P.Cone, new Vector3(x + 0.05f, y + 0.1f, 0.34f), new Vector3(0.08f, 0.16f, 0.08f), RedGlow, PartRole.Barrel, new Vector3(70, 0, 0));
                    }

                    b.Levels(1);
                    b.Add(P.Cylinder, new Vector3(0, 0.3f, -0.1f), new Vector3(0.06f, 0.35f, 0.06f), Gunmetal);
                    b.Add(P.Sphere, new Vector3(0, 0.5f, -0.1f), new Vector3(0.34f, 0.08f, 0.34f), Trim, PartRole.Spin);
                    b.Levels(2);
                    b.Add(P.Cube, new Vector3(0, -0.05f, -0.35f), new Vector3(0.5f, 0.3f, 0.2f), Trim);
                    b.Add(P.Sphere, new Vector3(0, 0.62f, -0.1f), new Vector3(0.1f, 0.1f, 0.1f), Blue, lit: false);
                    b.Levels(0);
                    Flash(b, new Vector3(0, 0.15f, 0.45f), 0.3f);
                    return new Vector3(0, 0.15f, 0.4f);
                }

            case ModelKind.Mortar:
                b.Add(P.Cylinder, new Vector3(0, -0.05f, 0), new Vector3(0.55f, 0.2f, 0.55f), c);
                // Pitched up 50 degrees, the barrel ends near y 0.47, z 0.30. The muzzle point and
                // flash below are set by hand just beyond that end and have to be moved along if
                // the pitch or length changes.
                Barrel(b, new Vector3(0, 0.05f, -0.05f), 0.3f, 0.55f, Gunmetal, 50f);
                b.Levels(1);
                for (var i = 0; i < 5; i++)
                {
                    // The angles run from 180 to 360 degrees in steps of 45, where the sine is
                    // zero or negative, so the five mounds form a half circle around the sides and
                    // back and leave the front open. The middle one, at 270 degrees, sits at z
                    // -0.38.
                    var a = MathF.PI + (i * MathF.PI / 4f);
                    b.Add(P.Sphere, new Vector3(MathF.Cos(a) * 0.38f, -0.08f, MathF.Sin(a) * 0.38f), new Vector3(0.26f, 0.16f, 0.2f), WoodLight);
                }

                b.Levels(2);
                // The collar's 40 degrees is 90 less the barrel's pitch of 50, which sets it
                // square across the barrel.
                b.Add(P.Cylinder, new Vector3(0, 0.3f, 0.2f), new Vector3(0.36f, 0.08f, 0.36f), Trim, PartRole.Barrel, new Vector3(40, 0, 0));
                b.Add(P.Cube, new Vector3(0.32f, 0.05f, -0.2f), new Vector3(0.2f, 0.2f, 0.2f), Trim);
                b.Levels(0);
                Flash(b, new Vector3(0, 0.52f, 0.38f), 0.4f);
                return new Vector3(0, 0.5f, 0.35f);
            case ModelKind.Howitzer:
                b.Add(P.Cube, new Vector3(0, 0, -0.05f), new Vector3(0.6f, 0.3f, 0.7f), c);
                // With a pitch of 32 degrees and a length of 1, the barrel ends near y 0.63, z
                // 0.90, which is where the muzzle point lies. The level 2 collar's angle of 58 is
                // 90 - 32 and must follow the pitch.
                Barrel(b, new Vector3(0, 0.1f, 0.05f), 0.22f, 1.0f, Gunmetal, 32f);
                b.Add(P.Cylinder, new Vector3(0.36f, -0.1f, -0.05f), new Vector3(0.4f, 0.08f, 0.4f), Gunmetal, euler: new Vector3(0, 0, 90));
                b.Add(P.Cylinder, new Vector3(-0.36f, -0.1f, -0.05f), new Vector3(0.4f, 0.08f, 0.4f), Gunmetal, euler: new Vector3(0, 0, 90));
                b.Levels(1);
                b.Add(P.Cube, new Vector3(0, 0.2f, -0.3f), new Vector3(0.5f, 0.15f, 0.3f), Trim);
                b.Levels(2);
                b.Add(P.Cylinder, new Vector3(0, 0.62f, 0.88f), new Vector3(0.3f, 0.14f, 0.3f), Trim, PartRole.Barrel, new Vector3(58, 0, 0));
                b.Levels(0);
                Flash(b, new Vector3(0, 0.65f, 0.95f), 0.45f);
                return new Vector3(0, 0.62f, 0.9f);
            case ModelKind.Sniper:
                b.Add(P.Cube, Vector3.Zero, new Vector3(0.3f, 0.26f, 0.5f), c);
                Barrel(b, new Vector3(0, 0.02f, 0.1f), 0.07f, 0.95f, Gunmetal);
                b.Add(P.Cylinder, new Vector3(0, 0.2f, 0.05f), new Vector3(0.09f, 0.3f, 0.09f), Gunmetal, euler: new Vector3(90, 0, 0));
                // The tube above the barrel ends at z 0.20, so this flattened sphere at 0.21
                // covers its front end like a lens.
                b.Add(P.Sphere, new Vector3(0, 0.2f, 0.21f), new Vector3(0.07f, 0.07f, 0.03f), RedGlow, lit: false);
                b.Levels(1);
                b.Add(P.Cube, new Vector3(0, -0.05f, -0.35f), new Vector3(0.22f, 0.18f, 0.3f), Trim);
                b.Levels(2);
                b.Add(P.Cylinder, new Vector3(0, 0.02f, 0.9f), new Vector3(0.13f, 0.18f, 0.13f), Trim, PartRole.Barrel, new Vector3(90, 0, 0));
                b.Add(P.Cube, new Vector3(0, 0.02f, -0.62f), new Vector3(0.12f, 0.12f, 0.3f), Trim);
                b.Levels(0);
                Flash(b, new Vector3(0, 0.02f, 1.1f), 0.25f);
                return new Vector3(0, 0.02f, 1.05f);
            case ModelKind.Railgun:
                b.Add(P.Cube, Vector3.Zero, new Vector3(0.45f, 0.3f, 0.55f), c);
                // The rails are boxes already long in z, so unlike the cylinder barrels they need
                // no turning. The glowing strip between them is 0.05 shorter, which keeps its ends
                // inside theirs.
                b.Add(P.Cube, new Vector3(-0.12f, 0.02f, 0.55f), new Vector3(0.07f, 0.16f, 1.0f), Gunmetal, PartRole.Barrel);
                b.Add(P.Cube, new Vector3(0.12f, 0.02f, 0.55f), new Vector3(0.07f, 0.16f, 1.0f), Gunmetal, PartRole.Barrel);
                b.Add(P.Cube, new Vector3(0, 0.02f, 0.55f), new Vector3(0.06f, 0.06f, 0.95f), Teal, PartRole.Barrel, lit: false);
                b.Levels(1);
                b.Add(P.Cylinder, new Vector3(0, 0.22f, -0.1f), new Vector3(0.3f, 0.12f, 0.3f), Teal, lit: false);
                b.Levels(2);
                b.Add(P.Cube, new Vector3(0, 0.02f, 0.75f), new Vector3(0.36f, 0.22f, 0.08f), Trim, PartRole.Barrel);
                b.Add(P.Cube, new Vector3(0, 0.02f, 0.35f), new Vector3(0.36f, 0.22f, 0.08f), Trim, PartRole.Barrel);
                b.Levels(0);
                Flash(b, new Vector3(0, 0.02f, 1.12f), 0.3f);
                return new Vector3(0, 0.02f, 1.08f);
        }

        // Reached only by a kind that has no case above: it gets no head parts, and its muzzle
        // point is the head's centre.
        return Vector3.Zero;
    }

    /// <summary>The towers without a turning head: area, support, resource, mine and blocker kinds.</summary>
    private static void TowerBody(ModelBuilder b, ModelKind kind, Color c)
    {
        // Coordinates are from the ground at the model's root. Nothing here answers a muzzle
        // point, so Build leaves it at zero for these kinds, and a kind without a case is left
        // with no body of its own.
        switch (kind)
        {
            case ModelKind.Field:
            case ModelKind.Rift:
                {
                    var rift = kind == ModelKind.Rift;
                    Plinth(b, kind, c, 0.6f);
                    b.Add(P.Cylinder, new Vector3(0, 0.9f, 0), new Vector3(0.14f, 0.6f, 0.14f), rift ? SteelDark : StoneDark);
                    b.Add(P.Sphere, new Vector3(0, 1.35f, 0), new Vector3(0.4f, 0.4f, 0.4f), c, PartRole.Bob, lit: false);
                    // Ring puts its beads under a group that carries the role, so the whole ring
                    // turns around the sphere as one piece instead of each bead turning in place.
                    Ring(b, new Vector3(0, 1.35f, 0), 0.42f, 8, new Vector3(0.1f, 0.1f, 0.1f), Trim, PartRole.Spin);
                    // A flat see-through disc 2.2 wide, lying just over the ground and reaching
                    // well past the base, which is only 1.0 wide.
                    b.Add(P.Cylinder, new Vector3(0, 0.06f, 0), new Vector3(2.2f, 0.02f, 2.2f), c.WithAlpha(0.3f), PartRole.Pulse);
                    b.Levels(1);
                    Ring(b, new Vector3(0, 1.05f, 0), 0.55f, 10, new Vector3(0.1f, 0.08f, 0.1f), c, PartRole.Spin);
                    b.Levels(2);
                    Ring(b, new Vector3(0, 1.7f, 0), 0.3f, 6, new Vector3(0.12f, 0.12f, 0.12f), c, PartRole.Spin);
                    b.Add(P.Sphere, new Vector3(0, 1.95f, 0), new Vector3(0.16f, 0.16f, 0.16f), White, PartRole.Bob, lit: false);
                    b.Levels(0);
                    if (rift)
                    {
                        // The tilt has its own group with the spinning ring inside it. Were both
                        // on one transform, the spin and the 60 degree tilt would have to share a
                        // single rotation; apart, the ring turns within its slanted plane.
                        var tilt = b.Group("Tilted", new Vector3(0, 1.35f, 0));
                        tilt.LocalRotation = MathUtil.FromEuler(new Vector3(60, 0, 0));
                        // Keeps the recorded Rotation equal to the tilt just set. It must run
                        // before Ring, which adds further entries and would make another part the
                        // last one.
                        b.Parts[^1] = b.Parts[^1] with { Rotation = tilt.LocalRotation };
                        var keep = b.Parent;
                        b.Parent = tilt;
                        Ring(b, Vector3.Zero, 0.62f, 12, new Vector3(0.12f, 0.12f, 0.12f), White, PartRole.Spin);
                        b.Parent = keep;
                    }

                    return;
                }

            case ModelKind.Beacon:
            case ModelKind.Command:
                {
                    var cmd = kind == ModelKind.Command;
                    Plinth(b, kind, c, 0.55f);
                    if (cmd)
                        b.Add(P.Cube, new Vector3(0, 0.8f, 0), new Vector3(0.6f, 0.5f, 0.6f), SteelDark);
                    // The mast runs from 0.55, the top of the plinth, to 1.85, just under the ball
                    // at 1.9. On the command kind its lower part is hidden by the block, which
                    // reaches 1.05; that is also why the dish sits 0.1 higher there.
                    b.Add(P.Cylinder, new Vector3(0, 1.2f, 0), new Vector3(0.08f, 1.3f, 0.08f), Gunmetal);
                    b.Add(P.Sphere, new Vector3(0, cmd ? 1.15f : 1.05f, 0.2f), new Vector3(0.6f, 0.6f, 0.16f), c, PartRole.Spin, new Vector3(-25, 0, 0));
                    b.Add(P.Sphere, new Vector3(0, 1.9f, 0), new Vector3(0.16f, 0.16f, 0.16f), Blue, PartRole.Pulse, lit: false);
                    b.Levels(1);
                    b.Add(P.Cube, new Vector3(0.2f, 1.6f, 0), new Vector3(0.35f, 0.22f, 0.02f), Trim);
                    b.Levels(2);
                    b.Add(P.Sphere, new Vector3(0, 1.55f, -0.2f), new Vector3(0.45f, 0.45f, 0.12f), Trim, PartRole.Spin, new Vector3(25, 180, 0));
                    b.Levels(0);
                    if (cmd)
                        Ring(b, new Vector3(0, 1.1f, 0), 0.5f, 8, new Vector3(0.1f, 0.1f, 0.1f), Blue, PartRole.Spin, lit: false);
                    return;
                }

            case ModelKind.Press:
            case ModelKind.Refinery:
                {
                    var refinery = kind == ModelKind.Refinery;
                    b.Add(P.Cube, new Vector3(0, 0.3f, 0), new Vector3(0.95f, 0.6f, 0.95f), refinery ? Steel : Stone);
                    b.Add(P.Cube, new Vector3(0, 0.75f, 0), new Vector3(0.6f, 0.3f, 0.6f), c);
                    b.Add(P.Cylinder, new Vector3(0, 1.05f, 0), new Vector3(0.3f, 0.4f, 0.3f), Gunmetal, PartRole.Piston);
                    // The coins are 0.06 thick and set 0.07 apart, leaving a thin gap that lets
                    // them be told apart. The lowest one spans 0.61 to 0.67, just clear of the
                    // base block's top at 0.6.
                    for (var i = 0; i < 3; i++)
                        b.Add(P.Cylinder, new Vector3(0.36f, 0.64f + (i * 0.07f), 0.36f), new Vector3(0.22f, 0.06f, 0.22f), Coin);
                    if (refinery)
                    {
                        b.Add(P.Cylinder, new Vector3(-0.3f, 1.1f, -0.3f), new Vector3(0.2f, 1.0f, 0.2f), SteelDark);
                        b.Add(P.Sphere, new Vector3(0.32f, 0.85f, -0.3f), new Vector3(0.35f, 0.45f, 0.35f), Teal);
                    }

                    b.Levels(1);
                    // The level marks of this kind are gold instead of silver, in keeping with the
                    // palette's use of gold for resources.
                    b.Add(P.Cube, new Vector3(0, 0.62f, 0), new Vector3(1.0f, 0.06f, 1.0f), Coin);
                    for (var i = 0; i < 3; i++)
                        b.Add(P.Cylinder, new Vector3(-0.36f, 0.64f + (i * 0.07f), 0.36f), new Vector3(0.22f, 0.06f, 0.22f), Coin);
                    b.Levels(2);
                    b.Add(P.Cylinder, new Vector3(0, 1.3f, 0), new Vector3(0.5f, 0.08f, 0.5f), Coin, PartRole.Spin);
                    b.Add(P.Cube, new Vector3(0, 0.35f, 0.5f), new Vector3(0.5f, 0.4f, 0.1f), Coin);
                    b.Levels(0);
                    return;
                }

            case ModelKind.Bank:
            case ModelKind.Vault:
                {
                    var vault = kind == ModelKind.Vault;
                    b.Add(P.Cube, new Vector3(0, 0.35f, 0), new Vector3(0.9f, 0.7f, 0.9f), vault ? Steel : c);
                    b.Add(P.Sphere, new Vector3(0, 0.7f, 0), new Vector3(0.75f, 0.6f, 0.75f), Coin);
                    // The vault's door is in its own colour: the one part that tells it from the bank at a glance.
                    b.Add(P.Cylinder, new Vector3(0, 0.35f, 0.46f), new Vector3(0.45f, 0.04f, 0.45f), vault ? c : SteelDark, euler: new Vector3(90, 0, 0));
                    // The bar's back face is at z 0.48, exactly the door's front face, so it lies
                    // on the door without being buried. A thicker door would need the bar moved
                    // forward.
                    if (vault)
                        b.Add(P.Cube, new Vector3(0, 0.35f, 0.49f), new Vector3(0.06f, 0.4f, 0.02f), SteelDark, PartRole.Spin);
                    b.Levels(1);
                    // The first two posts stand at the left and the last two at the right, even
                    // ones at the back and odd ones at the front, one at each corner of the body.
                    for (var i = 0; i < 4; i++)
                        b.Add(P.Cube, new Vector3(i < 2 ? -0.45f : 0.45f, 0.4f, i % 2 == 0 ? -0.45f : 0.45f), new Vector3(0.14f, 0.8f, 0.14f), Teal);
                    b.Levels(2);
                    b.Add(P.Cone, new Vector3(0, 1.15f, 0), new Vector3(0.3f, 0.35f, 0.3f), Teal);
                    b.Add(P.Cylinder, new Vector3(0, 1.35f, 0), new Vector3(0.3f, 0.05f, 0.3f), Coin, PartRole.Spin, new Vector3(90, 0, 0));
                    b.Levels(0);
                    return;
                }

            case ModelKind.Mine:
            case ModelKind.ClusterMine:
                {
                    var count = kind == ModelKind.ClusterMine ? 3 : 1;
                    for (var m = 0; m < count; m++)
                    {
                        // Three mines stand 120 degrees apart on a circle of radius 0.3. A single
                        // mine ignores the angle and stays at the centre, with a width of 0.6
                        // instead of 0.4.
                        var a = m * MathF.Tau / 3f;
                        var at = count == 1 ? Vector3.Zero : new Vector3(MathF.Cos(a) * 0.3f, 0, MathF.Sin(a) * 0.3f);
                        var r = count == 1 ? 0.6f : 0.4f;
                        b.Add(P.Cylinder, at + new Vector3(0, 0.06f, 0), new Vector3(r, 0.12f, r), count == 1 ? Gunmetal : SteelDark);
                        b.Add(P.Sphere, at + new Vector3(0, 0.14f, 0), new Vector3(r * 0.7f, 0.14f, r * 0.7f), c);
                        b.Add(P.Sphere, at + new Vector3(0, 0.22f, 0), new Vector3(0.1f, 0.1f, 0.1f), RedGlow, PartRole.Pulse, lit: false);
                        // Because r is a width, half of it puts the spikes on the rim of the disc:
                        // 0.3 out for a single mine, 0.2 for each of a cluster.
                        Spikes(b, at, r * 0.5f, 6, 0.22f, Gunmetal);
                        b.Levels(1);
                        Spikes(b, at, r * 0.62f, 8, 0.16f, Trim);
                        b.Levels(2);
                        b.Add(P.Cylinder, at + new Vector3(0, 0.02f, 0), new Vector3(r * 1.35f, 0.04f, r * 1.35f), Trim);
                        Spikes(b, at, r * 0.3f, 4, 0.3f, Trim);
                        // Needed inside the loop, not just after it: without it the second and
                        // third mine of a cluster would start with the level 2 range and be
                        // missing their bodies below that level.
                        b.Levels(0);
                    }

                    return;
                }

            case ModelKind.Barricade:
            case ModelKind.SteelWall:
                {
                    var steel = kind == ModelKind.SteelWall;
                    // Both kinds share the same posts and planks and differ there only in colour;
                    // steel also gets a back plate and rivets at all levels.
                    var post = steel ? SteelDark : Wood;
                    var plank = steel ? Steel : WoodLight;
                    b.Add(P.Cube, new Vector3(0, 0.05f, 0), new Vector3(1.0f, 0.1f, 0.5f), steel ? Gunmetal : StoneDark);
                    for (var i = -1; i <= 1; i++)
                        b.Add(P.Cube, new Vector3(i * 0.42f, 0.4f, 0), new Vector3(0.14f, 0.8f, 0.14f), post);
                    b.Add(P.Cube, new Vector3(0, 0.3f, 0.08f), new Vector3(0.98f, 0.18f, 0.08f), plank);
                    b.Add(P.Cube, new Vector3(0, 0.6f, 0.08f), new Vector3(0.98f, 0.18f, 0.08f), plank);
                    if (steel)
                    {
                        b.Add(P.Cube, new Vector3(0, 0.45f, -0.06f), new Vector3(0.98f, 0.7f, 0.06f), Steel);
                        // The rivets sit at x -0.36, -0.12, 0.12 and 0.36 along the lower plank,
                        // at z 0.13 so that they stand out from its front face at 0.12.
                        for (var i = 0; i < 4; i++)
                            b.Add(P.Sphere, new Vector3(-0.36f + (i * 0.24f), 0.3f, 0.13f), new Vector3(0.06f, 0.06f, 0.04f), Trim);
                    }

                    b.Levels(1);
                    b.Add(P.Cube, new Vector3(0, 0.45f, -0.1f), new Vector3(0.98f, 0.18f, 0.08f), plank);
                    b.Add(P.Cube, new Vector3(0, 0.9f, 0.0f), new Vector3(1.0f, 0.08f, 0.2f), c);
                    b.Levels(2);
                    // Five cones 0.2 apart from x -0.4 to 0.4. Their lower ends at 0.93 reach just
                    // into the cap, whose top is at 0.94, so they do not float above it.
                    for (var i = -2; i <= 2; i++)
                        b.Add(P.Cone, new Vector3(i * 0.2f, 1.08f, 0), new Vector3(0.1f, 0.3f, 0.1f), Trim);
                    b.Add(P.Cube, new Vector3(0, 0.15f, 0.25f), new Vector3(1.0f, 0.3f, 0.12f), plank, euler: new Vector3(-30, 0, 0));
                    b.Levels(0);
                    return;
                }
        }
    }

    /// <summary>
    /// Lays count beads evenly on a level circle around a new group at the given place. The role
    /// goes to the group and not to the beads, and the builder's parent is put back at the end, so
    /// callers can go on adding parts where they were.
    /// </summary>
    private static void Ring(ModelBuilder b, Vector3 at, float radius, int count, Vector3 bead, Color c, PartRole role, bool lit = true)
    {
        var keep = b.Parent;
        var g = b.Group("Ring", at, role);
        b.Parent = g;
        for (var i = 0; i < count; i++)
        {
            var a = i * MathF.Tau / count;
            // Turning each bead by minus its angle points its own x axis outward, so the bead's x
            // size is its depth and z its width along the circle. With 8 beads, i = 2 is at 90
            // degrees: it stands at +z and is turned by -90.
            b.Add(P.Cube, new Vector3(MathF.Cos(a) * radius, 0, MathF.Sin(a) * radius), bead, c, euler: new Vector3(0, -a * 180f / MathF.PI, 0), lit: lit);
        }

        b.Parent = keep;
    }

    /// <summary>
    /// Sets cones in a circle around a point, added straight under the current parent and shown at
    /// the current levels. Unlike Ring it makes no group, so the spikes cannot be turned as one.
    /// </summary>
    private static void Spikes(ModelBuilder b, Vector3 at, float radius, int count, float height, Color c)
    {
        for (var i = 0; i < count; i++)
        {
            // The half step keeps spikes off the axes: six of them start at 30 degrees and follow
            // every 60.
            var a = (i + 0.5f) * MathF.Tau / count;
            // The centre is raised by 0.4 of the height, so before leaning the foot is a tenth of
            // the height below 0.14, sunk into the mine's body. The two angles lean the tip 25
            // degrees outward: at angle 0 the turn is -25 about z, which tips the spike toward +x.
            b.Add(P.Cone, at + new Vector3(MathF.Cos(a) * radius, 0.14f + (height * 0.4f), MathF.Sin(a) * radius), new Vector3(0.08f, height, 0.08f), c,
                euler: new Vector3(MathF.Sin(a) * 25f, 0, -MathF.Cos(a) * 25f));
        }
    }

    /// <summary>
    /// Takes red, green and blue from the three low bytes, each cast keeping only the lowest eight
    /// bits of the shifted number: 0xF5C542 gives 245, 197 and 66. Bits above the red byte are
    /// dropped, so transparency cannot be given here and is set with WithAlpha.
    /// </summary>
    private static Color Hex(int rgb) => Color.FromBytes((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);
}
