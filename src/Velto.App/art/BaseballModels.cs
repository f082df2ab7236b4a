/*
 * Builds jointed ballplayer models in code and keys the motions that turn their joints. Template
 * wraps Build in a prefab; Build picks a Look by name, takes that model's meshes from the host's
 * cache or makes them with Meshes, and hangs twelve parts under a root along slash-separated
 * paths. The two controllers address the joints by the same paths, so part tree, mesh keys and
 * animation tracks have to agree. Meshes and controllers are made on first use and then shared by
 * the models of one host.
 */
using System.Numerics;
using Velto.Engine;

namespace Velto.App.Art;

/// <summary>
/// The baseball game's 3-D avatar models: friendly low-poly ballplayers built from primitives
/// (a round head with a cap or an animal's ears, a jersey, arms, legs and a bat), one template
/// per avatar model name, and their two animation controllers. A model is a tree of parts, each
/// with its mesh; the animators turn the parts. It faces +z and stands on its origin, park
/// metres (about 1.85 tall). The bat is the part named <see cref="BatPart"/>; the swing or the
/// pitch is the state <see cref="PlayState"/>, after which the model goes back to idling.
/// </summary>
public static class BaseballModels
{
    /// <summary>
    /// Both controllers register their one-shot motion under this name, so a caller can start a
    /// swing or a pitch without knowing which controller the model carries.
    /// </summary>
    public const string PlayState = "mixamo_com";
    public const string IdleState = "Idle";
    /// <summary>
    /// Serves both as the last segment of the bat's path and as its mesh key, so the object name
    /// and the mesh lookup change together.
    /// </summary>
    public const string BatPart = "Bat";
    /// <summary>Seconds into the pitch at which the ball leaves the pitcher's hand.</summary>
    public const float PitchRelease = 1.0f;

    /// <summary>The avatar model names, one template each.</summary>
    public static readonly IReadOnlyList<string> Names = new[] { "Slugger", "Bruin", "Foxy", "Robo" };

    /// <summary>
    /// Paths are relative to the model's root and each is built on its parent's. The last segment
    /// names the GameObject and must also be a key made by Meshes; the whole path is what the
    /// animation tracks target.
    /// </summary>
    private const string Hips = "Hips";
    private const string Torso = Hips + "/Torso";
    private const string Head = Torso + "/Head";
    private const string ArmL = Torso + "/ArmL";
    private const string ArmR = Torso + "/ArmR";
    private const string ForearmL = ArmL + "/ForearmL";
    private const string ForearmR = ArmR + "/ForearmR";
    private const string Bat = ForearmR + "/" + BatPart;
    private const string LegL = Hips + "/LegL";
    private const string LegR = Hips + "/LegR";
    private const string ShinL = LegL + "/ShinL";
    private const string ShinR = LegR + "/ShinR";

    /// <summary>
    /// The kind picks the branch in HeadMesh, while the name only labels the meshes. The skin
    /// colour shows on neck and forearms, the head colour on the skull.
    /// </summary>
    private sealed record Look(string name, Color jersey, Color trim, Color skin, Color head, string kind);

    private static readonly Color Pants = Color.FromHex("#EEF0FA");
    private static readonly Color Shoe = Color.FromHex("#1B1F33");
    /// <summary>
    /// Within this class Ink means this colour and hides the drawing helper that BaseballArt calls
    /// by the same name.
    /// </summary>
    private static readonly Color Ink = Palette.Background;
    private static readonly Color Wood = Color.FromHex("#E3B97A");
    private static readonly Color Blush = Color.FromHex("#FF8F8F");

    /// <summary>
    /// An unknown name falls back to the Slugger look, so JerseyOf and TrimOf still give a colour
    /// where Template gives null.
    /// </summary>
    private static Look LookOf(string name) => name switch
    {
        "Bruin" => new(name, Palette.Secondary, Palette.Text, Color.FromHex("#9A6236"), Color.FromHex("#9A6236"), "bear"),
        "Foxy" => new(name, Palette.Success, Palette.Background, Color.FromHex("#F08A3C"), Color.FromHex("#F08A3C"), "fox"),
        "Robo" => new(name, Palette.Gold, Palette.Secondary, Color.FromHex("#B8C2DA"), Color.FromHex("#B8C2DA"), "robot"),
        _ => new("Slugger", Palette.Primary, Palette.Text, Color.FromHex("#E8B08C"), Color.FromHex("#E8B08C"), "human"),
    };

    /// <summary>The jersey colour of a model (the batter choice's card for it).</summary>
    public static Color JerseyOf(string name) => LookOf(name).jersey;

    /// <summary>The trim colour of a model, which reads on its jersey.</summary>
    public static Color TrimOf(string name) => LookOf(name).trim;

    /// <summary>
    /// What one host has built so far. Keeping it per host means a mesh or controller is not handed
    /// from one engine instance to another.
    /// </summary>
    private sealed class Made
    {
        /// <summary>
        /// Keyed by model name, then by the part's last path segment, for example "Bruin" and then
        /// "ForearmL".
        /// </summary>
        public readonly Dictionary<string, Dictionary<string, Mesh>> meshes = new(StringComparer.Ordinal);
        public AnimatorController? batter, pitcher;
    }

    private static readonly HostLocal<Made> Cache = new(() => new Made());

    /// <summary>The template of a model by name; an unknown name gives null.</summary>
    public static Prefab? Template(string name) =>
        Names.Contains(name) ? new Prefab(name, parent => Build(EngineHost.current, name, parent)) : null;

    /// <summary>The batter's controller: idling with the bat up, and the swing.</summary>
    public static AnimatorController BatterMotion(EngineHost host) => Cache.In(host).batter ??= MakeBatterMotion();

    /// <summary>The pitcher's controller: idling on the rubber, and the pitch, whose stride moves the model forward and back (root motion).</summary>
    public static AnimatorController PitcherMotion(EngineHost host) => Cache.In(host).pitcher ??= MakePitcherMotion();

    /// <summary>
    /// Runs when the prefab is instantiated, not when Template is called, so the host is the one
    /// current at that moment.
    /// </summary>
    private static GameObject Build(EngineHost host, string name, Transform? parent)
    {
        var look = LookOf(name);
        var cache = Cache.In(host).meshes;
        // Only the first instance of a model pays for building its meshes. Later ones share the
        // same Mesh objects, so altering one at run time would show on all players of that model
        // in the host.
        if (!cache.TryGetValue(name, out var meshes)) cache[name] = meshes = Meshes(look);
        var root = new GameObject(name, parent);
        // Creates one part under its already existing parent. Parents must therefore be made
        // before their children: Find has nothing to return for a missing parent, and the null
        // would fail on use.
        GameObject Part(string path, Vector3 at)
        {
            // "Hips/Torso/Head" splits into the parent path "Hips/Torso" and the name "Head".
            // "Hips" has no slash, so the index is -1: the parent is the root and the name starts
            // at 0, the whole string.
            var slash = path.LastIndexOf('/');
            var parentPart = slash < 0 ? root.transform : root.transform.Find(path[..slash])!;
            var go = new GameObject(path[(slash + 1)..], parentPart);
            go.transform.localPosition = at;
            go.AddComponent<MeshRenderer>().mesh = meshes[path[(slash + 1)..]];
            return go;
        }
        // Offsets are from the parent's joint, not from the ground: the hips stand at 0.86, so a
        // leg starts at 0.80 and its knee at 0.80 - 0.41 = 0.39. Moving a joint carries everything
        // below it.
        Part(Hips, new Vector3(0, 0.86f, 0));
        Part(Torso, new Vector3(0, 0.06f, 0));
        Part(Head, new Vector3(0, 0.62f, 0));
        Part(ArmL, new Vector3(0.25f, 0.44f, 0));
        Part(ArmR, new Vector3(-0.25f, 0.44f, 0));
        Part(ForearmL, new Vector3(0, -0.27f, 0));
        Part(ForearmR, new Vector3(0, -0.27f, 0));
        // Pivots where the right forearm's mesh ends in a hand, at y = -0.3, so the bat turns
        // about the grip.
        Part(Bat, new Vector3(0, -0.3f, 0.02f));
        Part(LegL, new Vector3(0.11f, -0.06f, 0));
        Part(LegR, new Vector3(-0.11f, -0.06f, 0));
        Part(ShinL, new Vector3(0, -0.41f, 0));
        Part(ShinR, new Vector3(0, -0.41f, 0));
        var anim = root.AddComponent<Animator>();
        // Each model starts with the batter's controller, whatever its role. PitcherMotion is only
        // handed out, so whoever wants a pitcher assigns it to the Animator afterwards.
        anim.runtimeAnimatorController = BatterMotion(host);
        return root;
    }

    /// <summary>
    /// Shapes are laid out in each part's own space with the joint at the origin, so turning a part
    /// bends it at the joint. A path segment without an entry here makes Build throw on its
    /// dictionary lookup.
    /// </summary>
    private static Dictionary<string, Mesh> Meshes(Look look)
    {
        var m = new Dictionary<string, Mesh>(StringComparer.Ordinal);
        // Builds one part's mesh and files it under the part's name; the mesh itself is labelled
        // with the model too, such as "Foxy/Torso".
        Mesh Make(string part, Action<MeshBuilder> build)
        {
            var b = new MeshBuilder();
            build(b);
            return m[part] = b.Build($"{look.name}/{part}");
        }
        Make("Hips", b => b
            .Sphere(new Vector3(0, -0.02f, 0), new Vector3(0.19f, 0.15f, 0.14f), Pants)
            .Cylinder(new Vector3(0, 0.06f, 0), new Vector3(0, 0.1f, 0), 0.17f, 0.17f, Shoe));
        Make("Torso", b => b
            .Capsule(new Vector3(0, 0.16f, 0), new Vector3(0, 0.36f, 0), 0.2f, look.jersey)
            .Box(new Vector3(0, 0.27f, 0.19f), new Vector3(0.05f, 0.36f, 0.02f), look.trim)
            .Cylinder(new Vector3(0, 0.5f, 0), new Vector3(0, 0.6f, 0), 0.08f, 0.07f, look.skin));
        Make("ArmL", b => Arm(b, look));
        Make("ArmR", b => Arm(b, look));
        Make("ForearmL", b => Forearm(b, look, glove: true));
        Make("ForearmR", b => Forearm(b, look, glove: false));
        // The bat runs up +y from the knob, while the forearm hangs down -y, so an unturned bat
        // points back towards the elbow; the motions have to turn it out. The dark grip's radius
        // of 0.027 exceeds the wood's under it, or the wood would hide it.
        Make(BatPart, b => b
            .Cylinder(new Vector3(0, -0.06f, 0), new Vector3(0, 0.32f, 0), 0.022f, 0.026f, Wood)
            .Cylinder(new Vector3(0, 0.32f, 0), new Vector3(0, 0.78f, 0), 0.026f, 0.046f, Wood)
            .Sphere(new Vector3(0, 0.78f, 0), 0.046f, Wood)
            .Cylinder(new Vector3(0, -0.08f, 0), new Vector3(0, -0.05f, 0), 0.04f, 0.04f, Shoe)
            .Cylinder(new Vector3(0, -0.05f, 0), new Vector3(0, 0.14f, 0), 0.027f, 0.027f, Shoe));
        Make("LegL", b => Thigh(b));
        Make("LegR", b => Thigh(b));
        Make("ShinL", b => Shin(b, look));
        Make("ShinR", b => Shin(b, look));
        Make("Head", b => HeadMesh(b, look));
        return m;
    }

    /// <summary>
    /// The sleeve's rounded end reaches past the elbow joint at -0.27 and overlaps the forearm,
    /// which keeps the elbow closed as it bends.
    /// </summary>
    private static void Arm(MeshBuilder b, Look look) => b
        .Sphere(Vector3.Zero, 0.085f, look.jersey)
        .Capsule(new Vector3(0, -0.02f, 0), new Vector3(0, -0.25f, 0), 0.065f, look.jersey, 10);

    private static void Forearm(MeshBuilder b, Look look, bool glove)
    {
        b.Capsule(Vector3.Zero, new Vector3(0, -0.24f, 0), 0.055f, look.skin, 10);
        // The left hand gets the glove on all models, batting or pitching. The bare right hand
        // takes the trim colour, except that a trim of Palette.Text becomes Palette.Primary:
        // Slugger and Bruin get Primary, Foxy and Robo keep their trims.
        if (glove) b.Sphere(new Vector3(0, -0.3f, 0.02f), new Vector3(0.1f, 0.11f, 0.07f), Color.FromHex("#9A5B32"));
        else b.Sphere(new Vector3(0, -0.3f, 0), 0.07f, look.trim == Palette.Text ? Palette.Primary : look.trim);
    }

    /// <summary>
    /// Ends at -0.39, just short of the knee joint at -0.41; its rounded end covers the gap.
    /// </summary>
    private static void Thigh(MeshBuilder b) => b.Capsule(Vector3.Zero, new Vector3(0, -0.39f, 0), 0.09f, Pants, 10);

    /// <summary>
    /// The shoe is centred 0.05 ahead of the ankle so the toe points along +z. The sole is 0.005
    /// wider and longer than the shoe, so its edge shows and their sides don't coincide.
    /// </summary>
    private static void Shin(MeshBuilder b, Look look) => b
        .Capsule(Vector3.Zero, new Vector3(0, -0.3f, 0), 0.075f, look.jersey, 10)
        .Box(new Vector3(0, -0.38f, 0.05f), new Vector3(0.13f, 0.09f, 0.27f), Shoe)
        .Box(new Vector3(0, -0.425f, 0.05f), new Vector3(0.135f, 0.02f, 0.275f), Palette.Text);

    /// <summary>A big round head looking along +z: the face of the model's kind, and a cap in the jersey's colour.</summary>
    private static void HeadMesh(MeshBuilder b, Look look)
    {
        // The skull's centre, 0.2 above the neck joint; the facial features and cap are placed
        // from it.
        var face = new Vector3(0, 0.2f, 0);
        var eyeY = face.Y + 0.02f;
        // Bear, fox and human only shape the skull and its own features, then break to the shared
        // eyes, mouth and cap below. The robot returns early and gets none of those.
        switch (look.kind)
        {
            case "bear":
                b.Sphere(face, 0.22f, look.head);
                foreach (var x in new[] { -0.16f, 0.16f })
                {
                    // The ear's centre lies about 0.219 from the skull's, practically on its 0.22
                    // surface, so half of it stands out. The inner ear reaches z = 0.06, just
                    // ahead of the outer ear's 0.055.
                    b.Sphere(face + new Vector3(x, 0.15f, -0.02f), 0.075f, look.head);
                    b.Sphere(face + new Vector3(x, 0.15f, 0.03f), new Vector3(0.04f, 0.04f, 0.03f), Color.FromHex("#E7B48A"));
                }
                b.Sphere(face + new Vector3(0, -0.07f, 0.17f), new Vector3(0.11f, 0.08f, 0.08f), Color.FromHex("#E7C29A"));
                b.Sphere(face + new Vector3(0, -0.04f, 0.245f), new Vector3(0.04f, 0.03f, 0.025f), Ink);
                break;
            case "fox":
                b.Sphere(face, new Vector3(0.22f, 0.21f, 0.21f), look.head);
                b.Cylinder(face + new Vector3(0, -0.05f, 0.12f), face + new Vector3(0, -0.07f, 0.32f), 0.1f, 0.02f, Palette.Text, 10);
                b.Sphere(face + new Vector3(0, -0.07f, 0.32f), 0.03f, Ink);
                foreach (var x in new[] { -0.13f, 0.13f })
                {
                    // Multiplying x by 1.4 leans both ears outwards, from 0.13 at the base to
                    // 0.182 at the tip, with the sign of x mirroring them. The dark tip starts 65%
                    // of the way up.
                    b.Cylinder(face + new Vector3(x, 0.14f, -0.02f), face + new Vector3(x * 1.4f, 0.34f, -0.02f), 0.075f, 0.005f, look.head, 8);
                    b.Cylinder(face + new Vector3(x * 1.3f, 0.27f, -0.02f), face + new Vector3(x * 1.4f, 0.34f, -0.02f), 0.03f, 0.004f, Ink, 8);
                }
                break;
            case "robot":
                b.Box(face, new Vector3(0.4f, 0.36f, 0.36f), look.head);
                // Layers are stepped forward so none is buried: the head's front is at 0.18, the
                // visor's at 0.187 and the eyes' centres at 0.19.
                b.Box(face + new Vector3(0, 0.02f, 0.182f), new Vector3(0.32f, 0.16f, 0.01f), Ink);
                b.Cylinder(face + new Vector3(0, 0.18f, 0), face + new Vector3(0, 0.32f, 0), 0.015f, 0.015f, look.head, 6);
                b.Sphere(face + new Vector3(0, 0.34f, 0), 0.04f, Palette.Primary);
                foreach (var x in new[] { -0.08f, 0.08f }) b.Sphere(face + new Vector3(x, 0.03f, 0.19f), new Vector3(0.045f, 0.035f, 0.01f), Color.FromHex("#3DE0FF"), smooth: false);
                b.Box(face + new Vector3(0, -0.08f, 0.185f), new Vector3(0.1f, 0.02f, 0.01f), Color.FromHex("#3DE0FF"));
                return;
            default:
                b.Sphere(face, 0.22f, look.head);
                // The nose is the skin colour darkened, with red reduced less than green and blue
                // so that it stays warm.
                b.Sphere(face + new Vector3(0, -0.02f, 0.215f), 0.035f, new Color(look.skin.r * 0.9f, look.skin.g * 0.85f, look.skin.b * 0.85f));
                foreach (var x in new[] { -0.215f, 0.215f }) b.Sphere(face + new Vector3(x, -0.01f, 0), new Vector3(0.03f, 0.05f, 0.04f), look.skin);
                break;
        }
        // These positions suit a skull of about 0.21 to 0.22: its surface here lies at z of
        // roughly 0.20 to 0.21 and the eyes reach 0.215. A larger skull would swallow them. The
        // glint is shifted by +0.01 on both eyes, not mirrored, as if lit from one side.
        foreach (var x in new[] { -0.075f, 0.075f })
        {
            b.Sphere(new Vector3(x, eyeY, 0.195f), new Vector3(0.032f, 0.042f, 0.02f), Ink);
            b.Sphere(new Vector3(x + 0.01f, eyeY + 0.015f, 0.212f), 0.009f, Color.White);
            b.Sphere(new Vector3(x * 1.55f, eyeY - 0.07f, 0.175f), new Vector3(0.035f, 0.02f, 0.012f), Blush);
        }
        b.Box(new Vector3(0, face.Y - 0.095f, 0.2f), new Vector3(0.07f, 0.014f, 0.01f), Ink);
        // The cap: a dome over the top of the head and a brim to the front.
        b.Sphere(face + new Vector3(0, 0.07f, -0.005f), new Vector3(0.228f, 0.17f, 0.228f), look.jersey);
        // A turn of 0.18 radians, about 10 degrees, around x dips the brim's front edge.
        b.Box(face + new Vector3(0, 0.075f, 0.2f), new Vector3(0.3f, 0.035f, 0.2f), look.jersey, Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.18f));
        b.Sphere(face + new Vector3(0, 0.235f, 0), 0.025f, look.trim);
    }

    /// <summary>
    /// Shorthand for a key: time in seconds, then degrees about x, y and z for Turn, or an offset
    /// in metres for Position. Without an easing it uses InOutSine.
    /// </summary>
    private static Keyframe<Vector3> K(float t, float x, float y, float z, EaseFunction? ease = null) => Keyframe.At(t, new Vector3(x, y, z), ease ?? Ease.InOutSine);

    /// <summary>
    /// The swing's first keys repeat the idle's first keys joint for joint, so edit both when the
    /// stance changes, or the swing will start with a jump. At 0.62 s both elbows are nearly
    /// straight, at -10 and -15 degrees, with the bat coming round.
    /// </summary>
    private static AnimatorController MakeBatterMotion()
    {
        var c = new AnimatorController { name = "BatterMotion" };
        // Set at the plate: turned back a little, hands by the back shoulder, the bat up.
        var stance = (torso: new Vector3(0, -35, 0), armR: new Vector3(-40, 0, -35), foreR: new Vector3(-95, 0, 0), armL: new Vector3(-60, 0, -25), foreL: new Vector3(-80, 0, 0), bat: new Vector3(-80, 0, 0));
        // First and last keys match on each track, so the loop closes without a jump. Only the
        // torso, right forearm and bat have a differing middle key, which makes the small waiting
        // sway.
        c.AddState(IdleState, 2f, loop: true)
            .Turn(Torso, K(0, stance.torso.X, stance.torso.Y, 0), K(1, 3, -32, 0), K(2, stance.torso.X, stance.torso.Y, 0))
            .Turn(ArmR, K(0, -40, 0, -35), K(2, -40, 0, -35))
            .Turn(ForearmR, K(0, -95, 0, 0), K(1, -100, 0, 0), K(2, -95, 0, 0))
            .Turn(ArmL, K(0, -60, 0, -25), K(2, -60, 0, -25))
            .Turn(ForearmL, K(0, -80, 0, 0), K(2, -80, 0, 0))
            .Turn(Bat, K(0, -80, 0, 0), K(1, -72, 0, 6), K(2, -80, 0, 0))
            .Turn(LegL, K(0, -10, 0, 8), K(2, -10, 0, 8))
            .Turn(LegR, K(0, 10, 0, -8), K(2, 10, 0, -8))
            .Turn(ShinL, K(0, 20, 0, 0), K(2, 20, 0, 0))
            .Turn(ShinR, K(0, 15, 0, 0), K(2, 15, 0, 0));
        // The swing: load back, stride, the hips and shoulders turn through, the bat flat through the zone and round over the shoulder.
        c.AddState(PlayState, 1.5f)
            .Turn(Torso, K(0, 0, -35, 0), K(0.3f, 0, -50, 0, Ease.InCubic), K(0.62f, 8, 40, 0, Ease.OutCubic), K(0.95f, 5, 95, 0), K(1.5f, 0, 90, 0))
            .Turn(ArmR, K(0, -40, 0, -35), K(0.3f, -30, 0, -45, Ease.InCubic), K(0.62f, -85, 0, -10, Ease.OutQuad), K(0.95f, -110, 0, 30), K(1.5f, -105, 0, 25))
            .Turn(ForearmR, K(0, -95, 0, 0), K(0.3f, -105, 0, 0, Ease.InCubic), K(0.62f, -10, 0, 0, Ease.OutQuad), K(0.95f, -80, 0, 0), K(1.5f, -80, 0, 0))
            .Turn(ArmL, K(0, -60, 0, -25), K(0.3f, -55, 0, -35, Ease.InCubic), K(0.62f, -85, 0, 10, Ease.OutQuad), K(0.95f, -100, 0, 40), K(1.5f, -95, 0, 35))
            .Turn(ForearmL, K(0, -80, 0, 0), K(0.3f, -85, 0, 0, Ease.InCubic), K(0.62f, -15, 0, 0, Ease.OutQuad), K(0.95f, -90, 0, 0), K(1.5f, -90, 0, 0))
            .Turn(Bat, K(0, -80, 0, 0), K(0.3f, -70, 0, 15, Ease.InCubic), K(0.62f, -95, 0, 85, Ease.OutQuad), K(0.95f, -60, 0, 150), K(1.5f, -55, 0, 145))
            .Turn(LegL, K(0, -10, 0, 8), K(0.3f, -45, 0, 8, Ease.InQuad), K(0.5f, -25, 0, 12), K(1.5f, -20, 0, 12))
            .Turn(ShinL, K(0, 20, 0, 0), K(0.3f, 70, 0, 0, Ease.InQuad), K(0.5f, 10, 0, 0), K(1.5f, 10, 0, 0))
            .Turn(LegR, K(0, 10, 0, -8), K(0.62f, 10, 0, -8), K(0.95f, 20, 0, -5), K(1.5f, 20, 0, -5))
            .Turn(ShinR, K(0, 15, 0, 0), K(0.62f, 15, 0, 0), K(0.95f, 45, 0, 0), K(1.5f, 40, 0, 0));
        // The swing does not loop and ends with the torso turned 90 degrees, so this transition is
        // what brings the batter back to the stance.
        c.AddTransition(PlayState, IdleState).AfterExitTime(1f);
        c.defaultState = c.GetState(IdleState);
        return c;
    }

    /// <summary>
    /// Each track of the pitch has a key at PitchRelease, so changing that constant moves the whole
    /// release pose. It must stay between 0.85 and 1.4, or the keys fall out of time order. At
    /// release the model stands 0.75 ahead of its starting place, which counts when placing the
    /// ball at the hand.
    /// </summary>
    private static AnimatorController MakePitcherMotion()
    {
        var c = new AnimatorController { name = "PitcherMotion" };
        // The idle has no tracks for hips or legs, so the pitch's own last keys return those to
        // zero.
        c.AddState(IdleState, 2.4f, loop: true)
            .Turn(Torso, K(0, 4, 0, 0), K(1.2f, 6, 0, 0), K(2.4f, 4, 0, 0))
            .Turn(ArmR, K(0, -35, 0, -10), K(2.4f, -35, 0, -10))
            .Turn(ForearmR, K(0, -60, 0, 0), K(2.4f, -60, 0, 0))
            .Turn(ArmL, K(0, -35, 0, 10), K(2.4f, -35, 0, 10))
            .Turn(ForearmL, K(0, -65, 0, 0), K(2.4f, -65, 0, 0))
            .Turn(Head, K(0, 0, 0, 0), K(1.2f, 4, 0, 0), K(2.4f, 0, 0, 0));
        // The pitch: knee up, the stride forward (the model itself moves: root motion), the arm back, through and down, then back to the rubber.
        c.AddState(PlayState, 2.1f)
            .Position(K(0, 0, 0, 0), K(0.5f, 0, 0, -0.05f, Ease.InQuad), K(PitchRelease, 0, 0, 0.75f), K(1.5f, 0, 0, 0.8f), K(2.1f, 0, 0, 0))
            .Turn(Hips, K(0, 0, 0, 0), K(0.5f, 0, -60, 0), K(PitchRelease, 0, 10, 0, Ease.OutQuad), K(1.5f, 0, 20, 0), K(2.1f, 0, 0, 0))
            .Turn(Torso, K(0, 4, 0, 0), K(0.5f, -5, -20, 0), K(0.85f, -10, -50, 0, Ease.InCubic), K(PitchRelease, 25, 20, 0, Ease.OutQuad), K(1.4f, 40, 30, 0), K(2.1f, 4, 0, 0))
            .Turn(ArmR, K(0, -35, 0, -10), K(0.5f, -70, 0, -10), K(0.85f, 150, 0, -30, Ease.InCubic), K(PitchRelease, -150, 0, -20, Ease.OutQuad), K(1.4f, -40, 0, 40), K(2.1f, -35, 0, -10))
            .Turn(ForearmR, K(0, -60, 0, 0), K(0.5f, -100, 0, 0), K(0.85f, -70, 0, 0, Ease.InCubic), K(PitchRelease, -10, 0, 0), K(1.4f, -30, 0, 0), K(2.1f, -60, 0, 0))
            .Turn(ArmL, K(0, -35, 0, 10), K(0.5f, -70, 0, 10), K(0.85f, -90, 0, 30), K(PitchRelease, -40, 0, 40), K(1.4f, -30, 0, 30), K(2.1f, -35, 0, 10))
            .Turn(ForearmL, K(0, -65, 0, 0), K(0.5f, -100, 0, 0), K(0.85f, -40, 0, 0), K(PitchRelease, -90, 0, 0), K(2.1f, -65, 0, 0))
            .Turn(LegL, K(0, 0, 0, 0), K(0.5f, -95, 0, 0, Ease.OutQuad), K(0.85f, -50, 0, 0), K(PitchRelease, -35, 0, 0), K(1.5f, -30, 0, 0), K(2.1f, 0, 0, 0))
            .Turn(ShinL, K(0, 0, 0, 0), K(0.5f, 100, 0, 0), K(0.85f, 40, 0, 0), K(PitchRelease, 20, 0, 0), K(2.1f, 0, 0, 0))
            .Turn(LegR, K(0, 0, 0, 0), K(0.85f, 10, 0, 0), K(PitchRelease, 25, 0, 0), K(1.4f, 70, 0, 0), K(2.1f, 0, 0, 0))
            .Turn(ShinR, K(0, 0, 0, 0), K(PitchRelease, 30, 0, 0), K(1.4f, 60, 0, 0), K(2.1f, 0, 0, 0));
        // By 2.1 s the pitch is back at its starting pose and place, which equals the idle's first
        // keys, so the handover shows no slide or snap.
        c.AddTransition(PlayState, IdleState).AfterExitTime(1f);
        // GetState looks the state up by name, so this has to follow the AddState that registers
        // the idle.
        c.defaultState = c.GetState(IdleState);
        return c;
    }
}
