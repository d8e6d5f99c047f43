/*
 * Builds a creep's body from coloured primitives and supplies the icon colour that goes with it.
 * CreepBody picks a case by kind, adds any parts that stay with the base, such as the pair from
 * Legs, then points b.Parent at a Body group with the Bob role so that what follows moves as one.
 * The PartRole tags matter later: Animate and Toggle find parts by role to swing, flap, pulse,
 * show or hide them. IconColour repeats the hex values used for the bodies, so recolouring a creep
 * means changing both methods.
 */
using System.Numerics;
using Redoubt.Engine;
using P = Redoubt.Engine.PrimitiveType;

namespace Redoubt.Game.Units;

public partial class UnitModel
{
    /// <summary>
    /// Not pure black: 0x1E1E22 is 30, 30, 34, a dark grey with a touch of blue.
    /// </summary>
    private static readonly Color Black = Hex(0x1E1E22);
    private static readonly Color Eye = Hex(0xFFF1A8);
    /// <summary>
    /// The alpha of 0.32 lets the body show through the shield sphere that encloses it.
    /// </summary>
    private static readonly Color ShieldBlue = Hex(0x4C8DFF).WithAlpha(0.32f);

    /// <summary>The colour a picture of this unit is drawn in: the kind's colour for towers, a creep's body colour.</summary>
    public Color IconColour() => kind switch
    {
        ModelKind.Grunt => Hex(0x6DBE45),
        ModelKind.Footman => Hex(0x5A7FB5),
        ModelKind.Warden => Hex(0x3C64C8),
        ModelKind.Runner => Hex(0xF08A24),
        ModelKind.Scout => Hex(0xE8E0B0),
        ModelKind.Swarmling => Hex(0x7A3FA0),
        ModelKind.Ironclad => Hex(0x7D8794),
        ModelKind.Juggernaut => Hex(0x6B6B3A),
        ModelKind.Siegebot => Hex(0xC8552B),
        ModelKind.Chaplain => Hex(0xEDE6D6),
        ModelKind.Hornet => Hex(0xF2D13A),
        ModelKind.Zeppelin => Hex(0x8E8C74),
        ModelKind.Broodmother => Hex(0x8E3B6E),
        ModelKind.Colossus => Hex(0x8C3A2E),
        ModelKind.Overlord => Hex(0x6A3C9C),
        _ => colour,
    };

    /// <summary>How high a flyer hovers.</summary>
    private static float FlyHeight(ModelKind kind) => kind == ModelKind.Zeppelin ? 2.1f : 1.6f;

    /// <summary>A creep's body, facing +z, standing on the origin (flyers hover above it).</summary>
    private static void CreepBody(ModelBuilder b, ModelKind kind)
    {
        // Kept because the cases below move b.Parent to their Body group. Shields need it back so
        // that they do not bob, and the last line needs it to return the builder as it came.
        var root = b.Parent;
        // There is no default, so a kind without a case adds no parts here.
        switch (kind)
        {
            case ModelKind.Grunt:
                // Legs go in while b.Parent is still root, which keeps them down on the ground
                // when the body bobs.
                Legs(b, 0.1f, 0.22f, 0.1f, Hex(0x3E6B2A));
                b.Parent = b.Group("Body", Vector3.Zero, PartRole.Bob);
                // Centre 0.38 and height 0.42 put the underside at 0.17, below the leg tops at
                // 0.22. That overlap of 0.05 equals the highest step bob in Animate, so shorter
                // legs would open a gap.
                b.Add(P.Sphere, new Vector3(0, 0.38f, 0), new Vector3(0.46f, 0.42f, 0.4f), Hex(0x6DBE45));
                b.Add(P.Sphere, new Vector3(0, 0.68f, 0.04f), new Vector3(0.3f, 0.28f, 0.3f), Hex(0x8FD66A));
                // The horns lean outwards: a positive turn about z tips the left one towards -x,
                // and the right one mirrors it.
                b.Add(P.Cone, new Vector3(-0.12f, 0.86f, 0), new Vector3(0.08f, 0.18f, 0.08f), Black, euler: new Vector3(0, 0, 25));
                b.Add(P.Cone, new Vector3(0.12f, 0.86f, 0), new Vector3(0.08f, 0.18f, 0.08f), Black, euler: new Vector3(0, 0, -25));
                b.Add(P.Sphere, new Vector3(0, 0.7f, 0.17f), new Vector3(0.18f, 0.06f, 0.04f), Eye, lit: false);
                break;
            // Both kinds share legs, torso, head and helmet; the warden flag then chooses the
            // cloth colour and what is carried.
            case ModelKind.Footman:
            case ModelKind.Warden:
                {
                    var warden = kind == ModelKind.Warden;
                    var cloth = warden ? Hex(0x3C64C8) : Hex(0x5A7FB5);
                    Legs(b, 0.12f, 0.3f, 0.12f, Hex(0x3A4150));
                    b.Parent = b.Group("Body", Vector3.Zero, PartRole.Bob);
                    b.Add(P.Capsule, new Vector3(0, 0.6f, 0), new Vector3(0.42f, 0.65f, 0.36f), cloth);
                    b.Add(P.Sphere, new Vector3(0, 1.0f, 0), new Vector3(0.28f, 0.28f, 0.28f), Hex(0xE2B48A));
                    b.Add(P.Sphere, new Vector3(0, 1.07f, 0), new Vector3(0.32f, 0.2f, 0.32f), Stone);
                    if (warden)
                    {
                        // The quarter turn about x lays the cylinder's axis along z, so the round
                        // face of this disc looks forward.
                        b.Add(P.Cylinder, new Vector3(0, 0.65f, 0.24f), new Vector3(0.4f, 0.05f, 0.4f), Trim, euler: new Vector3(90, 0, 0));
                        b.Add(P.Sphere, new Vector3(0, 1.3f, 0), new Vector3(0.12f, 0.12f, 0.12f), Blue, lit: false);
                    }
                    else
                    {
                        b.Add(P.Cube, new Vector3(-0.24f, 0.6f, 0.12f), new Vector3(0.06f, 0.42f, 0.3f), Hex(0xB5773A));
                        // The shaft runs from 0.3 to 1.3 (centre 0.8, length 1.0) and the tip
                        // below starts at 1.28, so the two overlap slightly. Move them together.
                        b.Add(P.Cylinder, new Vector3(0.26f, 0.8f, 0.05f), new Vector3(0.04f, 1.0f, 0.04f), Wood);
                        b.Add(P.Cone, new Vector3(0.26f, 1.35f, 0.05f), new Vector3(0.08f, 0.14f, 0.08f), Stone);
                    }

                    // Back to root before the shield is added, so the sphere stays still while the
                    // body bobs inside it.
                    b.Parent = root;
                    if (warden)
                        b.Add(P.Sphere, new Vector3(0, 0.7f, 0), new Vector3(1.25f, 1.5f, 1.25f), ShieldBlue, PartRole.Shield, lit: false);
                    break;
                }

            case ModelKind.Runner:
                Legs(b, 0.08f, 0.36f, 0.08f, Hex(0x7A3B12));
                b.Parent = b.Group("Body", Vector3.Zero, PartRole.Bob);
                // A turn of 40 degrees about x tips the top of the capsule towards +z, giving a
                // forward lean; the head cone at 80 degrees points almost straight ahead.
                b.Add(P.Capsule, new Vector3(0, 0.55f, 0.05f), new Vector3(0.3f, 0.6f, 0.28f), Hex(0xF08A24), euler: new Vector3(40, 0, 0));
                b.Add(P.Cone, new Vector3(0, 0.78f, 0.32f), new Vector3(0.2f, 0.32f, 0.2f), Hex(0xFFB35C), euler: new Vector3(80, 0, 0));
                b.Add(P.Cube, new Vector3(0, 0.7f, -0.2f), new Vector3(0.04f, 0.3f, 0.3f), Hex(0xE5484D), euler: new Vector3(-30, 0, 0));
                break;
            case ModelKind.Scout:
                // No legs here, so the whole model hangs from Body. The group sits at height 0,
                // below the 0.5 limit in Animate, so it gets the ground step bob and not the
                // slower hover of the flyers.
                b.Parent = b.Group("Body", Vector3.Zero, PartRole.Bob);
                b.Add(P.Cube, new Vector3(0, 0.35f, 0), new Vector3(0.34f, 0.12f, 0.7f), Hex(0xE8E0B0));
                b.Add(P.Cone, new Vector3(0, 0.35f, 0.42f), new Vector3(0.2f, 0.22f, 0.12f), Hex(0xE8E0B0), euler: new Vector3(90, 0, 0));
                b.Add(P.Cylinder, new Vector3(-0.2f, 0.33f, -0.3f), new Vector3(0.12f, 0.2f, 0.12f), Teal, euler: new Vector3(90, 0, 0), lit: false);
                b.Add(P.Cylinder, new Vector3(0.2f, 0.33f, -0.3f), new Vector3(0.12f, 0.2f, 0.12f), Teal, euler: new Vector3(90, 0, 0), lit: false);
                b.Add(P.Sphere, new Vector3(0, 0.5f, -0.05f), new Vector3(0.2f, 0.22f, 0.2f), Hex(0x2F6F73));
                break;
            case ModelKind.Swarmling:
                for (var i = 0; i < 6; i++)
                {
                    // Legs 0 to 2 go on the left and 3 to 5 on the right. The sign of x matters
                    // beyond placement: Animate reads it to swing the two sides in opposite phase.
                    var side = i < 3 ? -1f : 1f;
                    // (i % 3) - 1 gives -1, 0 and 1, so each row stands at z -0.14, 0 and 0.14.
                    // Multiplying the tilt by side mirrors it between the rows.
                    b.Add(P.Cube, new Vector3(side * 0.2f, 0.08f, ((i % 3) - 1) * 0.14f), new Vector3(0.22f, 0.04f, 0.04f), Black, PartRole.Leg, new Vector3(0, 0, side * 20));
                }

                b.Parent = b.Group("Body", Vector3.Zero, PartRole.Bob);
                b.Add(P.Sphere, new Vector3(0, 0.16f, -0.04f), new Vector3(0.36f, 0.2f, 0.44f), Hex(0x7A3FA0));
                b.Add(P.Sphere, new Vector3(0, 0.16f, 0.22f), new Vector3(0.2f, 0.16f, 0.18f), Hex(0xB06BD8));
                break;
            case ModelKind.Ironclad:
                Legs(b, 0.18f, 0.32f, 0.18f, Hex(0x4A5260));
                b.Parent = b.Group("Body", Vector3.Zero, PartRole.Bob);
                b.Add(P.Cube, new Vector3(0, 0.65f, 0), new Vector3(0.7f, 0.6f, 0.5f), Hex(0x7D8794));
                b.Add(P.Sphere, new Vector3(-0.42f, 0.88f, 0), new Vector3(0.3f, 0.26f, 0.34f), Hex(0x5A6370));
                b.Add(P.Sphere, new Vector3(0.42f, 0.88f, 0), new Vector3(0.3f, 0.26f, 0.34f), Hex(0x5A6370));
                b.Add(P.Cube, new Vector3(0, 1.08f, 0.02f), new Vector3(0.28f, 0.26f, 0.28f), Hex(0x5A6370));
                // The head's front face is at z 0.16 (0.02 plus half of 0.28). This slit spans
                // 0.16 to 0.18, so it lies on the face; a deeper head would swallow it.
                b.Add(P.Cube, new Vector3(0, 1.08f, 0.17f), new Vector3(0.2f, 0.04f, 0.02f), RedGlow, lit: false);
                break;
            case ModelKind.Juggernaut:
                // Added before the Body group and without a role, so the side blocks stay put
                // while the hull bobs. They reach up to 0.36 and the hull starts at 0.26, which
                // hides the movement.
                b.Add(P.Cube, new Vector3(-0.38f, 0.18f, 0), new Vector3(0.22f, 0.36f, 1.2f), Black);
                b.Add(P.Cube, new Vector3(0.38f, 0.18f, 0), new Vector3(0.22f, 0.36f, 1.2f), Black);
                b.Parent = b.Group("Body", Vector3.Zero, PartRole.Bob);
                b.Add(P.Cube, new Vector3(0, 0.42f, 0), new Vector3(0.62f, 0.32f, 1.05f), Hex(0x6B6B3A));
                b.Add(P.Cube, new Vector3(0, 0.7f, -0.1f), new Vector3(0.45f, 0.26f, 0.5f), Hex(0x55552E));
                // The gun lies along z from 0.15 to 0.75, starting where the front of the block
                // above ends (-0.1 plus 0.25). It has no Barrel role, so recoil does not move it.
                b.Add(P.Cylinder, new Vector3(0, 0.72f, 0.45f), new Vector3(0.12f, 0.6f, 0.12f), Gunmetal, euler: new Vector3(90, 0, 0));
                break;
            case ModelKind.Siegebot:
                Legs(b, 0.14f, 0.55f, 0.2f, Gunmetal);
                b.Parent = b.Group("Body", Vector3.Zero, PartRole.Bob);
                b.Add(P.Cube, new Vector3(0, 0.85f, 0), new Vector3(0.6f, 0.45f, 0.5f), Hex(0xC8552B));
                // Turned to lie along z, it reaches from -0.05 to 0.55 and so sticks out past the
                // body's front at 0.25.
                b.Add(P.Cylinder, new Vector3(0.4f, 0.85f, 0.25f), new Vector3(0.16f, 0.6f, 0.16f), Gunmetal, euler: new Vector3(90, 0, 0));
                b.Add(P.Cube, new Vector3(-0.4f, 0.9f, 0), new Vector3(0.18f, 0.3f, 0.3f), Hex(0x8A3A1C));
                b.Add(P.Sphere, new Vector3(0, 0.95f, 0.26f), new Vector3(0.2f, 0.1f, 0.04f), Eye, lit: false);
                break;
            case ModelKind.Chaplain:
                b.Parent = b.Group("Body", Vector3.Zero, PartRole.Bob);
                // The centre at 0.45 is half the height of 0.9, so the robe reaches the ground and
                // no legs are needed.
                b.Add(P.Cone, new Vector3(0, 0.45f, 0), new Vector3(0.6f, 0.9f, 0.6f), Hex(0xEDE6D6));
                b.Add(P.Sphere, new Vector3(0, 0.95f, 0), new Vector3(0.26f, 0.26f, 0.26f), Hex(0xE2B48A));
                b.Add(P.Cone, new Vector3(0, 1.15f, 0), new Vector3(0.3f, 0.2f, 0.3f), Coin);
                b.Add(P.Cylinder, new Vector3(0.3f, 0.65f, 0.1f), new Vector3(0.04f, 1.3f, 0.04f), Wood);
                // The Pulse role makes Animate swell this orb in x and z. It sits on the staff's
                // top end, at 0.65 + 0.65 = 1.3.
                b.Add(P.Sphere, new Vector3(0.3f, 1.35f, 0.1f), new Vector3(0.18f, 0.18f, 0.18f), Hex(0x46C46E), PartRole.Pulse, lit: false);
                break;
            case ModelKind.Hornet:
                {
                    var h = FlyHeight(kind);
                    // Lifting the group and not its parts lets the offsets below be measured from
                    // the body's centre. The height also matters to Animate, which gives a Bob
                    // part at 0.5 or above the hover motion.
                    b.Parent = b.Group("Body", new Vector3(0, h, 0), PartRole.Bob);
                    b.Add(P.Sphere, new Vector3(0, 0, -0.1f), new Vector3(0.42f, 0.36f, 0.6f), Hex(0xF2D13A));
                    // A band must be wider than the body where it sits or it vanishes inside. Here
                    // that is 0.44 against 0.42; the next one is further back, where the body has
                    // narrowed to about 0.355, so 0.36 is enough.
                    b.Add(P.Cylinder, new Vector3(0, 0, -0.1f), new Vector3(0.44f, 0.08f, 0.44f), Black, euler: new Vector3(90, 0, 0));
                    b.Add(P.Cylinder, new Vector3(0, 0, -0.26f), new Vector3(0.36f, 0.06f, 0.36f), Black, euler: new Vector3(90, 0, 0));
                    b.Add(P.Sphere, new Vector3(0, 0.02f, 0.28f), new Vector3(0.26f, 0.24f, 0.26f), Black);
                    // At -90 degrees about x the cone's tip points to -z, away from the direction
                    // of flight.
                    b.Add(P.Cone, new Vector3(0, -0.02f, -0.46f), new Vector3(0.08f, 0.2f, 0.08f), Black, euler: new Vector3(-90, 0, 0));
                    // Wings are told apart by the sign of their x position, which Animate uses to
                    // beat them in mirror image.
                    b.Add(P.Cube, new Vector3(-0.34f, 0.16f, 0), new Vector3(0.6f, 0.02f, 0.24f), Hex(0xE8F4FF), PartRole.Wing, lit: false);
                    b.Add(P.Cube, new Vector3(0.34f, 0.16f, 0), new Vector3(0.6f, 0.02f, 0.24f), Hex(0xE8F4FF), PartRole.Wing, lit: false);
                    break;
                }

            case ModelKind.Zeppelin:
                {
                    var h = FlyHeight(kind);
                    b.Parent = b.Group("Body", new Vector3(0, h, 0), PartRole.Bob);
                    b.Add(P.Sphere, Vector3.Zero, new Vector3(0.85f, 0.75f, 1.8f), Hex(0x8E8C74));
                    b.Add(P.Cylinder, Vector3.Zero, new Vector3(0.87f, 0.08f, 0.87f), Hex(0x5E5C4A), euler: new Vector3(90, 0, 0));
                    // Its top at -0.38 is just under the hull's lowest point at -0.375, so a
                    // flatter hull would leave it hanging free.
                    b.Add(P.Cube, new Vector3(0, -0.48f, 0.1f), new Vector3(0.3f, 0.2f, 0.6f), Wood);
                    b.Add(P.Cube, new Vector3(0, 0.35f, -0.8f), new Vector3(0.04f, 0.4f, 0.35f), Hex(0xE5484D));
                    b.Add(P.Cube, new Vector3(0, 0, -0.8f), new Vector3(0.8f, 0.04f, 0.3f), Hex(0xE5484D));
                    // The hull ends at z -0.9, so at -0.96 the blade has room to turn about z
                    // without cutting into it.
                    b.Add(P.Cube, new Vector3(0, 0, -0.96f), new Vector3(0.7f, 0.08f, 0.04f), Gunmetal, PartRole.Rotor, new Vector3(0, 0, 0));
                    break;
                }

            case ModelKind.Broodmother:
                for (var i = 0; i < 8; i++)
                {
                    var side = i < 4 ? -1f : 1f;
                    // (i % 4) - 1.5 gives -1.5, -0.5, 0.5 and 1.5, which centres four legs on z 0:
                    // -0.33, -0.11, 0.11 and 0.33.
                    b.Add(P.Cube, new Vector3(side * 0.5f, 0.2f, ((i % 4) - 1.5f) * 0.22f), new Vector3(0.55f, 0.05f, 0.06f), Black, PartRole.Leg, new Vector3(0, 0, side * 30));
                }

                b.Parent = b.Group("Body", Vector3.Zero, PartRole.Bob);
                b.Add(P.Sphere, new Vector3(0, 0.55f, -0.2f), new Vector3(0.9f, 0.75f, 1.1f), Hex(0x8E3B6E));
                b.Add(P.Sphere, new Vector3(0, 0.45f, 0.45f), new Vector3(0.45f, 0.4f, 0.4f), Hex(0x5E2448));
                for (var i = 0; i < 5; i++)
                {
                    // Five steps of 72 degrees. The radii differ (0.3 in x, 0.35 in z) to follow
                    // the longer abdomen, and the ring is centred on its z of -0.2, so the first
                    // sphere lands at (0.3, 0.9, -0.2).
                    var a = i * MathF.Tau / 5f;
                    b.Add(P.Sphere, new Vector3(MathF.Cos(a) * 0.3f, 0.9f, -0.2f + (MathF.Sin(a) * 0.35f)), new Vector3(0.2f, 0.2f, 0.2f), Hex(0xF0D8A0), PartRole.Pulse);
                }

                break;
            case ModelKind.Colossus:
                Legs(b, 0.35f, 0.6f, 0.35f, Hex(0x5C241C));
                b.Parent = b.Group("Body", Vector3.Zero, PartRole.Bob);
                b.Add(P.Cube, new Vector3(0, 1.1f, 0), new Vector3(1.2f, 1.0f, 0.8f), Hex(0x8C3A2E));
                // The arms have no Leg role: they hang from Body and bob with the torso instead of
                // swinging.
                b.Add(P.Cube, new Vector3(-0.8f, 0.9f, 0.05f), new Vector3(0.35f, 1.1f, 0.35f), Hex(0x6E2C22));
                b.Add(P.Cube, new Vector3(0.8f, 0.9f, 0.05f), new Vector3(0.35f, 1.1f, 0.35f), Hex(0x6E2C22));
                b.Add(P.Sphere, new Vector3(0, 1.85f, 0.05f), new Vector3(0.55f, 0.5f, 0.55f), Hex(0x5C241C));
                b.Add(P.Cube, new Vector3(0, 1.88f, 0.3f), new Vector3(0.34f, 0.07f, 0.04f), Hex(0xFFB02E), lit: false);
                break;
            case ModelKind.Overlord:
                Legs(b, 0.3f, 0.6f, 0.3f, Hex(0x2A1E3A));
                b.Parent = b.Group("Body", Vector3.Zero, PartRole.Bob);
                b.Add(P.Cone, new Vector3(0, 1.0f, -0.1f), new Vector3(1.5f, 1.4f, 1.1f), Hex(0x4A2A6E));
                b.Add(P.Capsule, new Vector3(0, 1.3f, 0.05f), new Vector3(0.9f, 1.0f, 0.7f), Hex(0x6A3C9C));
                b.Add(P.Sphere, new Vector3(0, 2.0f, 0.05f), new Vector3(0.5f, 0.5f, 0.5f), Hex(0x9A8CB0));
                for (var i = 0; i < 5; i++)
                {
                    // A crown of five points, 72 degrees apart, on a circle of 0.2 around the
                    // head's own centre line at z 0.05.
                    var a = i * MathF.Tau / 5f;
                    b.Add(P.Cone, new Vector3(MathF.Cos(a) * 0.2f, 2.32f, 0.05f + (MathF.Sin(a) * 0.2f)), new Vector3(0.1f, 0.26f, 0.1f), Coin);
                }

                b.Add(P.Cube, new Vector3(0, 2.02f, 0.26f), new Vector3(0.3f, 0.06f, 0.02f), RedGlow, lit: false);
                // As with the warden, the shield must hang from root and not from the bobbing
                // group.
                b.Parent = root;
                // Centre 1.2 and height 2.8 cover -0.2 to 2.6, enough to clear the crown, whose
                // points end at 2.45.
                b.Add(P.Sphere, new Vector3(0, 1.2f, 0), new Vector3(2.3f, 2.8f, 2.3f), ShieldBlue, PartRole.Shield, lit: false);
                break;
        }

        // Without this, whatever the caller adds next would land in the Body group and bob with
        // it.
        b.Parent = root;
    }

    /// <summary>
    /// Adds a pair of legs under the current parent. Half the height as centre puts the feet at 0,
    /// and 1.1 widths to either side leaves a gap of 1.2 widths: for width 0.1 the centres are at
    /// -0.11 and 0.11, with 0.12 between them. Opposite signs of x are what make Animate swing the
    /// legs in turn.
    /// </summary>
    private static void Legs(ModelBuilder b, float width, float height, float depth, Color c)
    {
        b.Add(P.Cube, new Vector3(-width * 1.1f, height * 0.5f, 0), new Vector3(width, height, depth), c, PartRole.Leg);
        b.Add(P.Cube, new Vector3(width * 1.1f, height * 0.5f, 0), new Vector3(width, height, depth), c, PartRole.Leg);
    }
}
