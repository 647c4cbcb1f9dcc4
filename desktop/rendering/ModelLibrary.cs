/*
 * Builds the battlefield's low-poly models in code and keeps them as uploaded GPU meshes until
 * disposal. The constructor runs a builder for each model: it fills a fresh MeshBuilder with
 * boxes, cylinders and lathed shapes, and Add or Upload turns that into a mesh behind a read-only
 * property. Models go through Add, which also lists them for Parts and Dispose, while the three
 * effect meshes stay outside that list. Vertex alpha carries the tint amount in models, so Tinted,
 * Fixed and Charred decide how far an object's own colour shows. Construction needs raylib's
 * window open, and Dispose must run before it closes.
 */
using System.Numerics;
using Raylib_cs;

namespace TopCover.Desktop.Rendering;

/// <summary>
/// Every model of the battlefield, built in code as low-poly parts at the sizes the content uses by default:
/// a soldier 1.8 m tall, a truck of radius 1.4 m, the buildings at their default boxes, scenery in unit boxes
/// stretched by the object's scale. Parts are written in the game's local axes, front towards +z.
/// </summary>
public sealed class ModelLibrary : IDisposable
{
    /// <summary>
    /// The builders write their sizes out, so changing these constants does not resize the meshes;
    /// only BuildDistantSoldier reads one, HipHeight. The jointed figure adds up to about this
    /// height: hips at 0.9, torso 0.56, helmet top 0.375 above that, 1.835 in all.
    /// </summary>
    public const float SoldierHeight = 1.8f;
    public const float SoldierRadius = 0.4f;
    public const float TruckHeight = 2.6f;
    /// <summary>
    /// Covers the built half-width, 1.2 m at the outer wheel faces, but not the half-length: the
    /// nose reaches z = 2.8, so both ends of the truck lie outside a circle of this radius.
    /// </summary>
    public const float TruckRadius = 1.4f;

    /// <summary>Heights of the soldier's joints above its feet, in the model's own 1.8 m.</summary>
    public const float HipHeight = 0.9f;
    public const float ShoulderDrop = 0.06f;
    /// <summary>
    /// Distance from the hip joint to the head's origin. The one-piece far figures keep to it as
    /// well: their body box spans 0 to 0.56 and their head box starts there.
    /// </summary>
    public const float TorsoHeight = 0.56f;

    /// <summary>
    /// The shared palette goes through Fixed, so its alpha is 0 and these surfaces look the same
    /// whatever colour the object is given.
    /// </summary>
    private static readonly Vector4 Skin = Fixed(0.86f, 0.68f, 0.54f);
    private static readonly Vector4 Boot = Fixed(0.13f, 0.11f, 0.09f);
    private static readonly Vector4 Gunmetal = Fixed(0.12f, 0.12f, 0.11f);
    private static readonly Vector4 Glass = Fixed(0.14f, 0.19f, 0.24f);
    private static readonly Vector4 Tyre = Fixed(0.07f, 0.07f, 0.07f);
    private static readonly Vector4 Snow = Fixed(0.93f, 0.95f, 0.98f);
    private static readonly Vector4 Hazard = Fixed(0.85f, 0.68f, 0.12f);
    /// <summary>
    /// Rust and Char take no tint at all, unlike Charred(), so the wrecks mix pieces that follow
    /// the wreck colour with pieces that ignore it.
    /// </summary>
    private static readonly Vector4 Rust = Fixed(0.32f, 0.17f, 0.09f);
    private static readonly Vector4 Char = Fixed(0.09f, 0.08f, 0.07f);

    /// <summary>
    /// Owns the meshes made by Add, in the order the constructor built them; Parts exposes this
    /// same list and Dispose walks it.
    /// </summary>
    private readonly List<PartMesh> all = [];

    /// <summary>
    /// Uploads as it goes, so it must run on the thread that holds the GL context. A new model
    /// needs a property and an Add line here; Dispose then covers it without further change.
    /// </summary>
    public ModelLibrary()
    {
        SoldierTorso = Add("soldier torso", BuildTorso());
        SoldierHead = Add("soldier head", BuildHead());
        SoldierLeg = Add("soldier leg", BuildLeg());
        SoldierArm = Add("soldier arm", BuildArm());
        Rifle = Add("rifle", BuildRifle());
        SoldierFar = Add("soldier far", BuildFarSoldier());
        SoldierDistant = Add("soldier distant", BuildDistantSoldier());
        Truck = Add("truck", BuildTruck());
        TruckWreck = Add("truck_wreck", BuildTruckWreck());
        Tower = Add("tower", BuildTower());
        TowerWreck = Add("tower_wreck", BuildTowerWreck());
        Bunker = Add("bunker", BuildBunker());
        BunkerWreck = Add("bunker_wreck", BuildBunkerWreck());
        Depot = Add("depot", BuildDepot());
        DepotWreck = Add("depot_wreck", BuildDepotWreck());
        Door = Add("door", BuildDoor());
        DoorWreck = Add("door_wreck", BuildDoorWreck());
        Tree = Add("tree", BuildTree(snow: false));
        SnowyTree = Add("tree snowy", BuildTree(snow: true));
        Pine = Add("pine", BuildPine(snow: false));
        SnowyPine = Add("pine snowy", BuildPine(snow: true));
        Rock = Add("rock", BuildRock(snow: false));
        SnowyRock = Add("rock snowy", BuildRock(snow: true));
        Sandbags = Add("sandbags", BuildSandbags());
        Wall = Add("wall", BuildWall());
        Crate = Add("crate", BuildCrate());
        Ruin = Add("ruin", BuildRuin());
        MissileBody = Add("missile", BuildMissile());
        // A unit cube raised by half its height, so it stands on y = 0 like the scenery and
        // stretches upwards from the ground when scaled.
        Unknown = Add("unknown", Single(b => b.Box(new Vector3(0f, 0.5f, 0f), Vector3.One, Tinted(1f))));

        // The effect meshes are white and put their fade in alpha: here 1 at the centre and 0 on
        // the rim at radius 1, which leaves the hue to whatever draws them.
        SoftDisc = Upload(Single(b => b.Disc(10, new Vector4(1f, 1f, 1f, 1f), new Vector4(1f, 1f, 1f, 0f))));
        Streak = Upload(Single(BuildStreak));
        // Alpha is 0 at radius 0.55 and at radius 1, and peaks at the halfway radius, (0.55 + 1) /
        // 2 = 0.775, so neither edge of the ring shows a hard line.
        Ring = Upload(Single(b => b.Ring(28, 0.55f, new Vector4(1f, 1f, 1f, 0f), new Vector4(1f, 1f, 1f, 1f))));
    }

    public PartMesh SoldierTorso { get; }
    public PartMesh SoldierHead { get; }
    public PartMesh SoldierLeg { get; }
    public PartMesh SoldierArm { get; }
    public PartMesh Rifle { get; }

    /// <summary>A soldier's body and head as one small mesh, for figures too far away to show arms and rifle.</summary>
    public PartMesh SoldierFar { get; }

    /// <summary>A whole soldier, legs together and straight, as one mesh: a figure a dozen pixels tall.</summary>
    public PartMesh SoldierDistant { get; }
    public PartMesh Truck { get; }
    public PartMesh TruckWreck { get; }
    public PartMesh Tower { get; }
    public PartMesh TowerWreck { get; }
    public PartMesh Bunker { get; }
    public PartMesh BunkerWreck { get; }
    public PartMesh Depot { get; }
    public PartMesh DepotWreck { get; }
    public PartMesh Door { get; }
    public PartMesh DoorWreck { get; }
    public PartMesh Tree { get; }
    public PartMesh SnowyTree { get; }
    public PartMesh Pine { get; }
    public PartMesh SnowyPine { get; }
    public PartMesh Rock { get; }
    public PartMesh SnowyRock { get; }
    public PartMesh Sandbags { get; }
    public PartMesh Wall { get; }
    public PartMesh Crate { get; }
    public PartMesh Ruin { get; }
    public PartMesh MissileBody { get; }
    public PartMesh Unknown { get; }

    /// <summary>Effects: a disc in the x-y plane bright in the middle and clear at the rim.</summary>
    public EffectMesh SoftDisc { get; }

    /// <summary>Effects: two crossed strips along z, bright at z = 0 and clear at z = -1 (tracers, sparks).</summary>
    public EffectMesh Streak { get; }

    /// <summary>Effects: a flat ring in the x-z plane (shock waves).</summary>
    public EffectMesh Ring { get; }

    /// <summary>
    /// A live view rather than a copy: it is empty once Dispose has run.
    /// </summary>
    public IReadOnlyList<PartMesh> Parts => all;

    /// <summary>
    /// Alpha 1 takes the object's colour in full, and the grey sets how bright a part is beside its
    /// neighbours, as with the 0.78 helmet over the 1.0 tunic. Keep shade within 0 to 1, because
    /// the upload clamps it there before storing it as a byte.
    /// </summary>
    public static Vector4 Tinted(float shade) => new(shade, shade, shade, 1f);

    /// <summary>
    /// Alpha 0 keeps the given colour untinted. Use it for surfaces that must not change with the
    /// team, such as skin, tyres and glass.
    /// </summary>
    public static Vector4 Fixed(float r, float g, float b) => new(r, g, b, 0f);

    /// <summary>Wreck surfaces: mostly the dark wreck colour, with enough of their own grey left to show their shape.</summary>
    public static Vector4 Charred(float shade) => new(shade, shade, shade, 0.72f);

    /// <summary>
    /// Frees GPU memory, so it has to run while the GL context still exists. The properties go on
    /// returning the freed meshes afterwards, and they must not be drawn.
    /// </summary>
    public void Dispose()
    {
        foreach (var part in all)
            Raylib.UnloadMesh(part.Mesh);
        // The effects are not in the list, so each is released by name; another effect mesh would
        // need its own line here.
        Raylib.UnloadMesh(SoftDisc.Mesh);
        Raylib.UnloadMesh(Streak.Mesh);
        Raylib.UnloadMesh(Ring.Mesh);
        all.Clear();
    }

    /// <summary>
    /// Gives each callback a new builder, so it starts with no geometry and the identity placement.
    /// It suits models short enough to write as a lambda in the constructor.
    /// </summary>
    private static MeshBuilder Single(Action<MeshBuilder> build)
    {
        var builder = new MeshBuilder();
        build(builder);
        return builder;
    }

    /// <summary>
    /// Unlike Add, this does not record the mesh, so the caller has to see that Dispose releases
    /// it.
    /// </summary>
    private static EffectMesh Upload(MeshBuilder builder) => new(builder.Upload());

    /// <summary>
    /// Uploads first and lists the part only after that succeeds; the upload throws if the welded
    /// model has more than 65536 vertices.
    /// </summary>
    private PartMesh Add(string name, MeshBuilder builder)
    {
        var part = new PartMesh(name, builder.Upload());
        all.Add(part);
        return part;
    }

    // Soldier parts. The torso's origin is the hip joint; the head's the top of the torso; legs and arms hang
    // from their joints; the rifle's origin is its grip, barrel towards +z.
    private static MeshBuilder BuildTorso()
    {
        var b = new MeshBuilder();
        // The belt spans -0.02 to 0.12, dipping just below the hip joint and overlapping the
        // tunic, which starts at 0.11. That hides the seam between torso and legs.
        b.OpenBox(new Vector3(0f, 0.05f, 0f), new Vector3(0.48f, 0.14f, 0.3f), Fixed(0.17f, 0.15f, 0.11f));
        b.OpenBox(new Vector3(0f, 0.34f, 0f), new Vector3(0.54f, 0.46f, 0.32f), Tinted(1f));
        b.OpenBox(new Vector3(0f, 0.27f, 0.17f), new Vector3(0.4f, 0.18f, 0.05f), Tinted(0.72f));
        b.OpenBox(new Vector3(0f, 0.33f, -0.22f), new Vector3(0.36f, 0.34f, 0.14f), Tinted(0.62f));
        return b;
    }

    private static MeshBuilder BuildHead()
    {
        var b = new MeshBuilder();
        // The face box ends at 0.29 and the helmet starts at 0.245, so the two overlap and the
        // wider helmet covers the open edge all round.
        b.OpenBox(new Vector3(0f, 0.16f, 0.01f), new Vector3(0.24f, 0.26f, 0.25f), Skin);
        b.OpenBox(new Vector3(0f, 0.31f, 0f), new Vector3(0.34f, 0.13f, 0.36f), Tinted(0.78f));
        return b;
    }

    private static MeshBuilder BuildLeg()
    {
        var b = new MeshBuilder();
        b.OpenBox(new Vector3(0f, -0.4f, 0f), new Vector3(0.21f, 0.8f, 0.23f), Tinted(0.6f));
        // The boot's sole is at -0.84 - 0.06 = -0.9, exactly HipHeight below the joint, so a
        // straight leg reaches the ground when the hip is at that height. The 0.04 shift in z
        // makes the toe stick out in front.
        b.OpenBox(new Vector3(0f, -0.84f, 0.04f), new Vector3(0.22f, 0.12f, 0.3f), Boot);
        return b;
    }

    private static MeshBuilder BuildArm()
    {
        var b = new MeshBuilder();
        // The sleeve hangs from 0 to -0.5 and the hand from there to -0.6. Rotating the mesh about
        // its origin therefore swings the arm from the shoulder.
        b.OpenBox(new Vector3(0f, -0.25f, 0f), new Vector3(0.16f, 0.5f, 0.16f), Tinted(0.88f));
        b.OpenBox(new Vector3(0f, -0.55f, 0f), new Vector3(0.12f, 0.1f, 0.12f), Skin);
        return b;
    }

    private static MeshBuilder BuildRifle()
    {
        var b = new MeshBuilder();
        b.OpenBox(new Vector3(0f, 0.02f, 0.18f), new Vector3(0.06f, 0.1f, 0.7f), Gunmetal);
        b.OpenBox(new Vector3(0f, -0.02f, -0.26f), new Vector3(0.06f, 0.13f, 0.24f), Fixed(0.28f, 0.2f, 0.12f));
        b.OpenBox(new Vector3(0f, -0.1f, 0.14f), new Vector3(0.05f, 0.14f, 0.07f), Gunmetal);
        return b;
    }

    private static MeshBuilder BuildFarSoldier()
    {
        // Placed like the torso: its origin is the hip joint. The legs are drawn with it; arms and rifle are not.
        var b = new MeshBuilder();
        // Body and head reach 0.94 above the hip, or 1.84 from the ground, against 1.835 for the
        // jointed figure, so swapping one for the other barely changes its height. Two open boxes
        // make 20 triangles, half of what the detailed torso alone uses.
        b.OpenBox(new Vector3(0f, 0.28f, 0f), new Vector3(0.58f, 0.56f, 0.34f), Tinted(1f));
        b.OpenBox(new Vector3(0f, 0.75f, 0f), new Vector3(0.32f, 0.38f, 0.34f), Tinted(0.78f));
        return b;
    }

    private static MeshBuilder BuildDistantSoldier()
    {
        // Its origin is the hip joint too, but it is placed with the body rather than the torso, so the legs stay on the ground.
        var b = new MeshBuilder();
        b.OpenBox(new Vector3(0f, 0.28f, 0f), new Vector3(0.58f, 0.56f, 0.34f), Tinted(1f));
        b.OpenBox(new Vector3(0f, 0.75f, 0f), new Vector3(0.32f, 0.38f, 0.34f), Tinted(0.78f));
        // Centred half a leg below the hip, so the box fills exactly the space from the ground to
        // the joint and one block stands for both legs.
        b.OpenBox(new Vector3(0f, -HipHeight / 2f, 0f), new Vector3(0.46f, HipHeight, 0.26f), Tinted(0.6f));
        return b;
    }

    private static MeshBuilder BuildTruck()
    {
        var b = new MeshBuilder();
        b.Box(new Vector3(0f, 0.72f, 0f), new Vector3(2.0f, 0.35f, 5.5f), Fixed(0.14f, 0.14f, 0.13f));
        b.Box(new Vector3(0f, 1.1f, 2.55f), new Vector3(2.0f, 0.7f, 0.5f), Tinted(0.9f));
        b.Box(new Vector3(0f, 1.5f, 1.7f), new Vector3(2.2f, 1.3f, 1.2f), Tinted(1f));
        // The pane's front is at 2.335 while the cab's is at 2.3. Set flush, the two faces would
        // share a plane and flicker.
        b.Box(new Vector3(0f, 1.8f, 2.31f), new Vector3(1.9f, 0.5f, 0.05f), Glass);
        b.Box(new Vector3(0f, 1.05f, -0.9f), new Vector3(2.3f, 0.3f, 3.8f), Tinted(0.55f));
        b.Box(new Vector3(0f, 1.85f, -0.9f), new Vector3(2.24f, 1.3f, 3.7f), Tinted(0.78f));
        b.Box(new Vector3(0f, 2.55f, -0.9f), new Vector3(1.7f, 0.12f, 3.6f), Tinted(0.7f));
        // Radius and centre height are both 0.46, so the wheels just touch y = 0; change one and
        // the other must follow. With eight sides a corner, not a flat, points straight down.
        foreach (var z in new[] { 1.9f, -0.6f, -1.9f })
        {
            b.CylinderX(new Vector3(1.02f, 0.46f, z), 0.46f, 0.36f, 8, Tyre);
            b.CylinderX(new Vector3(-1.02f, 0.46f, z), 0.46f, 0.36f, 8, Tyre);
        }
        return b;
    }

    private static MeshBuilder BuildTruckWreck()
    {
        var b = new MeshBuilder();
        // One tilt about the origin leans the whole hull. The cylinders combine their own rotation
        // with the current placement, so the remaining wheels lean with it.
        b.Place(Vector3.Zero, new Vector3(4f, 6f, -7f));
        b.Box(new Vector3(0f, 0.45f, 0f), new Vector3(2.0f, 0.35f, 5.4f), Char);
        b.Box(new Vector3(0f, 1.1f, 1.8f), new Vector3(2.1f, 0.9f, 1.4f), Charred(1f));
        b.Box(new Vector3(0.1f, 0.8f, -0.9f), new Vector3(2.2f, 0.25f, 3.6f), Rust);
        b.Box(new Vector3(-0.7f, 1.2f, -1.6f), new Vector3(0.12f, 0.9f, 1.8f), Charred(0.9f));
        b.Box(new Vector3(0.9f, 1.1f, -0.2f), new Vector3(0.12f, 0.7f, 1.2f), Charred(0.9f));
        b.CylinderX(new Vector3(1.0f, 0.35f, 1.9f), 0.4f, 0.3f, 7, Char);
        b.CylinderX(new Vector3(-1.0f, 0.35f, -1.9f), 0.4f, 0.3f, 7, Char);
        // Back to the identity, so that the loose debris lies level on the ground instead of
        // leaning with the hull.
        b.Reset();
        b.Box(new Vector3(1.8f, 0.1f, 0.8f), new Vector3(0.6f, 0.2f, 0.5f), Char);
        b.Box(new Vector3(-1.9f, 0.08f, -0.4f), new Vector3(0.5f, 0.16f, 0.7f), Rust);
        return b;
    }

    // Buildings at their default sizes: tower 3 x 7 x 3, bunker 5 x 2.5 x 4, depot 4 x 3 x 4, door 9 x 6 x 1.5.
    private static MeshBuilder BuildTower()
    {
        var b = new MeshBuilder();
        var leg = Fixed(0.3f, 0.3f, 0.3f);
        foreach (var x in new[] { -1.15f, 1.15f })
        {
            foreach (var z in new[] { -1.15f, 1.15f })
                b.Box(new Vector3(x, 2.5f, z), new Vector3(0.26f, 5f, 0.26f), leg);
        }
        // The braces are 2.3 long, the distance between leg centres, so their ends are buried in
        // the legs. One pair sits at 1.6 and the other at 3.2, which keeps them from meeting at
        // the corners.
        b.Box(new Vector3(0f, 1.6f, 1.15f), new Vector3(2.3f, 0.14f, 0.14f), leg);
        b.Box(new Vector3(0f, 1.6f, -1.15f), new Vector3(2.3f, 0.14f, 0.14f), leg);
        b.Box(new Vector3(1.15f, 3.2f, 0f), new Vector3(0.14f, 0.14f, 2.3f), leg);
        b.Box(new Vector3(-1.15f, 3.2f, 0f), new Vector3(0.14f, 0.14f, 2.3f), leg);
        // From here up the boxes stack without gaps: floor 5.0 to 5.3, parapet to 6.2, dark
        // opening to 6.5, roof to 7.0. Changing one height means moving those above it.
        b.Box(new Vector3(0f, 5.15f, 0f), new Vector3(3f, 0.3f, 3f), Tinted(0.85f));
        b.Box(new Vector3(0f, 5.75f, 0f), new Vector3(2.5f, 0.9f, 2.5f), Tinted(1f));
        b.Box(new Vector3(0f, 6.35f, 0f), new Vector3(2.5f, 0.3f, 2.5f), Fixed(0.1f, 0.1f, 0.1f));
        b.Box(new Vector3(0f, 6.75f, 0f), new Vector3(3.1f, 0.5f, 3.1f), Tinted(0.9f));
        b.Box(new Vector3(0f, 6.4f, 1.8f), new Vector3(0.14f, 0.14f, 1.4f), Gunmetal);
        return b;
    }

    private static MeshBuilder BuildTowerWreck()
    {
        var b = new MeshBuilder();
        // Each stump is centred at half its own height, so all four stand on y = 0 while breaking
        // off at different levels.
        foreach (var (x, z, h) in new[] { (-1.15f, -1.15f, 1.6f), (1.15f, -1.15f, 0.9f), (-1.15f, 1.15f, 1.2f), (1.15f, 1.15f, 2.1f) })
            b.Box(new Vector3(x, h / 2f, z), new Vector3(0.26f, h, 0.26f), Char);
        // The fallen cab turns about its own centre and is then moved. The roof box, offset by
        // 0.85 in the same placement, stays on top of it at the same tilt.
        b.Place(new Vector3(0.8f, 0.9f, 2.2f), new Vector3(25f, 30f, 15f));
        b.Box(Vector3.Zero, new Vector3(2.5f, 1.4f, 2.5f), Charred(1f));
        b.Box(new Vector3(0f, 0.85f, 0f), new Vector3(3.1f, 0.4f, 3.1f), Charred(0.85f));
        // Place replaces the previous placement rather than adding to it, so this slab is set from
        // the tower's origin and not from the cab.
        b.Place(new Vector3(-1.6f, 0.3f, -0.6f), new Vector3(0f, 20f, 12f));
        b.Box(Vector3.Zero, new Vector3(2.6f, 0.3f, 2.2f), Charred(0.9f));
        b.Reset();
        b.Box(new Vector3(1.6f, 0.25f, -1.4f), new Vector3(0.9f, 0.5f, 0.7f), Rust);
        b.Box(new Vector3(-0.4f, 0.2f, 0.6f), new Vector3(0.7f, 0.4f, 0.9f), Char);
        return b;
    }

    private static MeshBuilder BuildBunker()
    {
        var b = new MeshBuilder();
        b.Box(new Vector3(0f, 0.85f, 0f), new Vector3(5f, 1.7f, 4f), Tinted(1f));
        b.Box(new Vector3(0f, 2.05f, 0f), new Vector3(4.4f, 0.7f, 3.4f), Tinted(0.92f));
        // The dark firing slit stands 0.03 proud of the front wall at z = 2 so that it is not
        // hidden in it, and it covers the joint between the two blocks at 1.7.
        b.Box(new Vector3(0f, 1.62f, 1.98f), new Vector3(3.2f, 0.32f, 0.1f), Fixed(0.05f, 0.05f, 0.05f));
        var sand = Fixed(0.62f, 0.55f, 0.38f);
        // Six bags below and five above, the upper row shifted by 0.4, about half a bag, like
        // bricks. The top row ends at 0.81, well below the slit, and both rows lie in front of the
        // bunker's 4 m depth.
        for (var i = 0; i < 6; i++)
            b.Box(new Vector3(-2.1f + i * 0.84f, 0.22f, 2.3f), new Vector3(0.8f, 0.44f, 0.55f), sand);
        for (var i = 0; i < 5; i++)
            b.Box(new Vector3(-1.7f + i * 0.84f, 0.62f, 2.3f), new Vector3(0.8f, 0.38f, 0.5f), sand);
        return b;
    }

    private static MeshBuilder BuildBunkerWreck()
    {
        var b = new MeshBuilder();
        // Keeps the intact bunker's 5 by 4 footprint and only lowers the wall from 1.7 to 1.1; the
        // broken roof slabs are tilted on top of it.
        b.Box(new Vector3(0f, 0.55f, 0f), new Vector3(5f, 1.1f, 4f), Charred(1f));
        b.Place(new Vector3(-0.6f, 1.3f, 0.2f), new Vector3(14f, 8f, -10f));
        b.Box(Vector3.Zero, new Vector3(3.2f, 0.5f, 3.2f), Charred(0.85f));
        b.Place(new Vector3(1.6f, 1.2f, -0.5f), new Vector3(-18f, -6f, 22f));
        b.Box(Vector3.Zero, new Vector3(1.8f, 0.45f, 2.4f), Charred(0.9f));
        b.Reset();
        b.Box(new Vector3(2.8f, 0.2f, 1.4f), new Vector3(0.8f, 0.4f, 0.6f), Char);
        b.Box(new Vector3(-2.7f, 0.15f, 1.9f), new Vector3(0.6f, 0.3f, 0.9f), Rust);
        b.Box(new Vector3(0.5f, 0.12f, 2.6f), new Vector3(1.2f, 0.24f, 0.5f), Fixed(0.45f, 0.4f, 0.28f));
        return b;
    }

    private static MeshBuilder BuildDepot()
    {
        var b = new MeshBuilder();
        b.Box(new Vector3(0f, 0.1f, 0f), new Vector3(4f, 0.2f, 4f), Tinted(0.9f));
        var tank = Fixed(0.34f, 0.38f, 0.24f);
        foreach (var x in new[] { -0.95f, 0.95f })
        {
            b.Box(new Vector3(x, 0.45f, 1.2f), new Vector3(1.2f, 0.5f, 0.3f), Tinted(0.7f));
            b.Box(new Vector3(x, 0.45f, -1.2f), new Vector3(1.2f, 0.5f, 0.3f), Tinted(0.7f));
            // The tank rests in its saddles: its lowest face is at about 0.64 and the saddles
            // reach up to 0.7. The band below has the same centre and number of sides but a radius
            // 0.02 larger, so it shows evenly all round.
            b.CylinderZ(new Vector3(x, 1.45f, 0f), 0.85f, 3.6f, 10, tank);
            b.CylinderZ(new Vector3(x, 1.45f, 0.6f), 0.87f, 0.35f, 10, Hazard);
        }
        b.Box(new Vector3(0f, 2.45f, 0f), new Vector3(0.25f, 0.25f, 3.2f), Fixed(0.25f, 0.25f, 0.25f));
        return b;
    }

    private static MeshBuilder BuildDepotWreck()
    {
        var b = new MeshBuilder();
        b.Box(new Vector3(0f, 0.1f, 0f), new Vector3(4f, 0.2f, 4f), Charred(1f));
        b.Place(new Vector3(-0.9f, 0.75f, 0.2f), new Vector3(8f, 12f, 18f));
        // CylinderZ applies its own turn onto z before the current placement, so these angles tip
        // a tank that already lies on its side.
        b.CylinderZ(Vector3.Zero, 0.8f, 2.6f, 8, Char);
        b.Place(new Vector3(1.2f, 0.5f, -0.4f), new Vector3(-6f, -20f, -35f));
        b.CylinderZ(Vector3.Zero, 0.7f, 1.8f, 8, Rust);
        b.Reset();
        b.Box(new Vector3(1.4f, 0.3f, 1.5f), new Vector3(0.9f, 0.4f, 0.6f), Char);
        b.Box(new Vector3(-1.6f, 0.25f, -1.5f), new Vector3(0.7f, 0.3f, 0.8f), Rust);
        return b;
    }

    private static MeshBuilder BuildDoor()
    {
        var b = new MeshBuilder();
        var pillar = Fixed(0.46f, 0.45f, 0.42f);
        // Each pillar runs from 3.0 to 4.5 in x, which leaves the 6 m opening that the lintel and
        // the door leaf fill exactly. The extra colour darkens the pillar tops only.
        b.Box(new Vector3(-3.75f, 3f, 0f), new Vector3(1.5f, 6f, 1.5f), pillar, Fixed(0.36f, 0.35f, 0.33f));
        b.Box(new Vector3(3.75f, 3f, 0f), new Vector3(1.5f, 6f, 1.5f), pillar, Fixed(0.36f, 0.35f, 0.33f));
        b.Box(new Vector3(0f, 5.5f, 0f), new Vector3(6f, 1f, 1.3f), pillar);
        b.Box(new Vector3(0f, 2.5f, 0f), new Vector3(6f, 5f, 0.4f), Tinted(1f));
        // The ribs start 0.01 inside the leaf's front face at z = 0.2 and stand out 0.11 from it.
        // They are on the +z side only, so the door has a front and a plain back.
        for (var i = 0; i < 4; i++)
            b.Box(new Vector3(0f, 0.7f + i * 1.2f, 0.25f), new Vector3(6f, 0.18f, 0.12f), Tinted(0.7f));
        b.Box(new Vector3(0f, 2.5f, 0.25f), new Vector3(0.16f, 5f, 0.12f), Tinted(0.6f));
        // Plates 1 m apart alternate between yellow and near-black, starting with yellow at x =
        // -2.5, and stand 0.03 proud of the lintel.
        for (var i = 0; i < 6; i++)
            b.Box(new Vector3(-2.5f + i, 5.5f, 0.66f), new Vector3(0.5f, 0.5f, 0.04f), i % 2 == 0 ? Hazard : Fixed(0.08f, 0.08f, 0.08f));
        return b;
    }

    private static MeshBuilder BuildDoorWreck()
    {
        var b = new MeshBuilder();
        var pillar = Fixed(0.3f, 0.29f, 0.27f);
        b.Box(new Vector3(-3.75f, 1.6f, 0f), new Vector3(1.5f, 3.2f, 1.5f), pillar);
        b.Box(new Vector3(3.75f, 2.3f, 0f), new Vector3(1.5f, 4.6f, 1.5f), pillar);
        // Tipping the leaf by 82 degrees leaves it almost flat on the ground in front of the
        // gateway.
        b.Place(new Vector3(0.2f, 0.35f, 2.4f), new Vector3(82f, 4f, 3f));
        b.Box(Vector3.Zero, new Vector3(6f, 4.6f, 0.4f), Charred(1f));
        b.Place(new Vector3(-1.8f, 0.5f, -0.6f), new Vector3(0f, 15f, 25f));
        b.Box(Vector3.Zero, new Vector3(3.2f, 0.9f, 1.2f), pillar);
        b.Reset();
        b.Box(new Vector3(2.2f, 0.3f, -0.8f), new Vector3(1.2f, 0.6f, 0.9f), Char);
        b.Box(new Vector3(-4.6f, 0.2f, 1.6f), new Vector3(0.8f, 0.4f, 0.7f), Rust);
        return b;
    }

    // Scenery in unit boxes: the footprint spans -0.5..0.5 and the height 0..1 before the object's scale.
    private static MeshBuilder BuildTree(bool snow)
    {
        var b = new MeshBuilder();
        b.Box(new Vector3(0f, 0.2f, 0f), new Vector3(0.26f, 0.4f, 0.26f), Fixed(0.33f, 0.24f, 0.16f));
        // Null leaves the top band in the crown's own colour. Profile, jitter and seed are the
        // same either way, so a tree and its snowy twin differ in colour but not in shape.
        Vector4? cap = snow ? Snow : null;
        // Snow covers only the last band, from 0.88 to the closed tip at 1.0. The crown starts at
        // 0.3, below the trunk's top at 0.4, so no gap shows, and its radius of up to 1.75
        // overhangs the unit footprint by far.
        b.Lathe([new Vector2(0.3f, 0.5f), new Vector2(0.42f, 1.55f), new Vector2(0.68f, 1.75f), new Vector2(0.88f, 1.2f), new Vector2(1.0f, 0f)], 7, Tinted(1f), 0.18f, 11, cap);
        // Moves the smaller second clump to one side; its different seed keeps it from repeating
        // the main crown's bumps.
        b.Place(new Vector3(0.5f, 0f, -0.3f));
        b.Lathe([new Vector2(0.45f, 0.4f), new Vector2(0.55f, 1.05f), new Vector2(0.72f, 0.9f), new Vector2(0.82f, 0f)], 6, Tinted(0.85f), 0.2f, 23, cap);
        return b;
    }

    private static MeshBuilder BuildPine(bool snow)
    {
        var b = new MeshBuilder();
        b.Box(new Vector3(0f, 0.12f, 0f), new Vector3(0.22f, 0.24f, 0.22f), Fixed(0.3f, 0.21f, 0.14f));
        // Bottom height, bottom radius and tip height of each cone. Each starts below the tip of
        // the one beneath it (0.4 under 0.55, 0.62 under 0.8), so the tips stay hidden.
        var layers = new[] { (0.16f, 1.7f, 0.55f), (0.4f, 1.35f, 0.8f), (0.62f, 0.95f, 1.0f) };
        foreach (var (bottom, radius, top) in layers)
        {
            // Lathe gives the cap colour to the last band, and a plain cone has just one, which
            // would turn all white. The extra ring splits it: for the lowest cone it lies at 0.16
            // + 0.39 * 0.55 = 0.37 with radius 0.85, and only the part above is snow.
            if (snow)
                b.Lathe([new Vector2(bottom, radius), new Vector2(bottom + (top - bottom) * 0.55f, radius * 0.5f), new Vector2(top, 0f)], 7, Tinted(0.9f), 0.08f, 5, Snow);
            else
                b.Lathe([new Vector2(bottom, radius), new Vector2(top, 0f)], 7, Tinted(0.9f), 0.08f, 5);
        }
        return b;
    }

    private static MeshBuilder BuildRock(bool snow)
    {
        var b = new MeshBuilder();
        // The fixed seed makes the same rock on each run. Snow recolours just the band from 0.8 to
        // 1, and the faces below keep the tint.
        b.Lathe([new Vector2(0f, 0.55f), new Vector2(0.45f, 0.52f), new Vector2(0.8f, 0.32f), new Vector2(1f, 0f)], 6, Tinted(1f), 0.22f, 3, snow ? Snow : null);
        return b;
    }

    private static MeshBuilder BuildSandbags()
    {
        var b = new MeshBuilder();
        // Five bags below and four above, offset by half the 0.2 spacing. Alternating shades keep
        // neighbouring bags apart to the eye, since the gap between them is only 0.01 before
        // scaling.
        for (var i = 0; i < 5; i++)
            b.Box(new Vector3(-0.4f + i * 0.2f, 0.23f, 0f), new Vector3(0.19f, 0.46f, 0.9f), Tinted(i % 2 == 0 ? 1f : 0.9f));
        for (var i = 0; i < 4; i++)
            b.Box(new Vector3(-0.3f + i * 0.2f, 0.72f, 0f), new Vector3(0.19f, 0.5f, 0.8f), Tinted(i % 2 == 0 ? 0.92f : 1f));
        return b;
    }

    private static MeshBuilder BuildWall()
    {
        var b = new MeshBuilder();
        b.Box(new Vector3(0f, 0.45f, 0f), new Vector3(1f, 0.9f, 1f), Tinted(1f));
        // The coping sticks out 0.1 on each side in z, in unit space, so the overhang grows with
        // the object's scale: a wall scaled to 0.5 deep gets 0.05.
        b.Box(new Vector3(0f, 0.95f, 0f), new Vector3(1.03f, 0.1f, 1.2f), Tinted(0.8f));
        b.Box(new Vector3(-0.3f, 0.92f, 0f), new Vector3(0.12f, 0.16f, 1.25f), Tinted(0.7f));
        return b;
    }

    private static MeshBuilder BuildCrate()
    {
        var b = new MeshBuilder();
        // The body is inset to 0.96 so that the corner posts, whose outer faces are at 0.52, stand
        // out from its sides at 0.48 and read as a frame.
        b.Box(new Vector3(0f, 0.5f, 0f), new Vector3(0.96f, 0.96f, 0.96f), Tinted(1f));
        var frame = Tinted(0.62f);
        foreach (var x in new[] { -0.47f, 0.47f })
        {
            foreach (var z in new[] { -0.47f, 0.47f })
                b.Box(new Vector3(x, 0.5f, z), new Vector3(0.1f, 1f, 0.1f), frame);
        }
        b.Box(new Vector3(0f, 0.97f, 0f), new Vector3(1f, 0.06f, 0.12f), frame);
        return b;
    }

    private static MeshBuilder BuildRuin()
    {
        var b = new MeshBuilder();
        var stone = Tinted(1f);
        // Two broken walls meet at the corner towards -x and -z, leaving the other two sides open;
        // the shorter blocks give them uneven tops, and the last two boxes are rubble on the
        // floor.
        b.Box(new Vector3(-0.42f, 0.45f, -0.1f), new Vector3(0.14f, 0.9f, 0.8f), stone);
        b.Box(new Vector3(-0.42f, 0.85f, -0.32f), new Vector3(0.14f, 0.3f, 0.3f), stone);
        b.Box(new Vector3(-0.05f, 0.32f, -0.43f), new Vector3(0.8f, 0.64f, 0.14f), Tinted(0.9f));
        b.Box(new Vector3(0.22f, 0.55f, -0.43f), new Vector3(0.26f, 0.5f, 0.14f), Tinted(0.9f));
        b.Box(new Vector3(0.3f, 0.06f, 0.2f), new Vector3(0.3f, 0.12f, 0.25f), Tinted(0.75f));
        b.Box(new Vector3(-0.1f, 0.05f, 0.3f), new Vector3(0.2f, 0.1f, 0.2f), Tinted(0.7f));
        return b;
    }

    private static MeshBuilder BuildMissile()
    {
        var b = new MeshBuilder();
        b.CylinderZ(Vector3.Zero, 0.1f, 1.0f, 6, Fixed(0.72f, 0.73f, 0.7f));
        // Lathe builds along y, so the quarter turn lays the nose cone along z, with its base at z
        // = 0.5 where the body ends. Radius 0.1 and six sides match the body, so the joint has no
        // step.
        b.Place(new Vector3(0f, 0f, 0.5f), new Vector3(90f, 0f, 0f));
        b.Lathe([new Vector2(0f, 0.1f), new Vector2(0.25f, 0f)], 6, Fixed(0.6f, 0.2f, 0.15f));
        b.Reset();
        // Two thin plates crossing on the axis make four fins; they end at z = -0.5, flush with
        // the tail.
        b.Box(new Vector3(0f, 0f, -0.42f), new Vector3(0.42f, 0.03f, 0.16f), Fixed(0.4f, 0.4f, 0.38f));
        b.Box(new Vector3(0f, 0f, -0.42f), new Vector3(0.03f, 0.42f, 0.16f), Fixed(0.4f, 0.4f, 0.38f));
        return b;
    }

    /// <summary>
    /// Two strips at right angles, so that one still shows its width when the other is seen edge
    /// on. RawQuad is used because it takes a colour per corner, which lets alpha fall evenly from
    /// 1 at the head to 0.5 halfway and 0 at the tail.
    /// </summary>
    private static void BuildStreak(MeshBuilder b)
    {
        var head = new Vector4(1f, 1f, 1f, 1f);
        var tail = new Vector4(1f, 1f, 1f, 0f);
        b.RawQuad(new Vector3(-0.5f, 0f, 0f), head, new Vector3(0.5f, 0f, 0f), head, new Vector3(0.5f, 0f, -1f), tail, new Vector3(-0.5f, 0f, -1f), tail);
        b.RawQuad(new Vector3(0f, -0.5f, 0f), head, new Vector3(0f, 0.5f, 0f), head, new Vector3(0f, 0.5f, -1f), tail, new Vector3(0f, -0.5f, -1f), tail);
    }
}
