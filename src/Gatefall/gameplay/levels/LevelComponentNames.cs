namespace Gatefall.Gameplay.Levels;

/// <summary>
/// Every component type, field, tag, object name and asset path that generated level templates use.
/// The gameplay and presentation code own these names; a rename there is one edit here.
/// </summary>
public static class LevelComponentNames
{
    // Tags the balls react to.
    public const string TagBall = "Ball", TagBucket = "Bucket", TagFill = "Fill", TagDestroy = "Destroy", TagGuide = "Guide", TagExit = "Exit";

    // Object names the gameplay code looks up.
    public const string Maze = "Maze", Balls = "Balls", BucketBalls = "BucketBalls", Bucket = "Bucket",
        DestroyTrigger = "DestroyTrigger 1", Guide1 = "Guide1", Stars = "Stars";

    /// <summary>The maze's back plate, from the level's root: the plate the exit check measures the maze by.</summary>
    public const string MazeBack = Maze + "/" + Ball.BackPlateName;

    /// <summary>The maze's wall boxes sit under this child of the maze.</summary>
    public const string Walls = "Walls", MazeWalls = Maze + "/" + Walls;

    // Engine components.
    public const string Rigidbody = "Rigidbody", BoxCollider = "BoxCollider", MeshRenderer = "MeshRenderer", WorldLabel = "WorldLabel",
        Animator = "Animator", ParticleSystem = "ParticleSystem";
    public const string RigidbodyKinematic = "isKinematic", RigidbodyUseGravity = "useGravity";
    public const string BoxSize = "size", BoxCenter = "center", ColliderIsTrigger = "isTrigger";
    public const string RendererMesh = "mesh", RendererMaterial = "sharedMaterial";
    public const string LabelText = "text", LabelSize = "fontSize", LabelColor = "color", LabelFontMaterial = "fontMaterial";
    public const string MeshCube = "Cube", MeshQuad = "Quad", MeshCylinder = "Cylinder", MeshSphere = "Sphere";

    // Gameplay components and their template fields.
    public const string Level = "Level";
    public const string LevelBallPar = "ballPar", LevelBucketBall = "bucketBall", LevelBuckBallNum = "buckballnum", LevelNeed = "levelNeed", LevelStars = "stars";
    public const string TestCon = "TestCon";
    public const string MathTri = "MathTri";
    public const string MathTriSign = "sign", MathTriNum = "num", MathTriTag = "TriTag", MathTriMesh = "mesh", MathTriText = "text", MathTriMuls = "Muls", MathTriSubOne = "SubOne";
    public const string ChainMan = "ChainMan";
    public const string ChainManChain = "Chain", ChainManNeed = "NeedCount", ChainManCurr = "CurrCount", ChainManText = "text", ChainManAnim = "anim", ChainManColor = "color";
    public const string StarsComponent = "Stars";
    public const string BucketTint = "BucketTint", BucketTintColor = "tint", BucketTintAmount = "tintAmount";
    public const string LevelTheme = "LevelTheme", LevelThemeColor = "color", LevelThemeEffects = "effects", LevelThemePaint = "paintScene",
        LevelThemeSkyTop = "skyTop", LevelThemeSkyBottom = "skyBottom", LevelThemeWall = "wall", LevelThemeBack = "back";
    public const string ParticleModify = "ParticleModify", ParticleModifySets = "PsrColorNeedSets";
    public const string AlignToView = "AlignToView";
    public const string AnimStartRandom = "AnimStartRandom", AnimStartRandomAnim = "Anim", AnimStartRandomState = "animName";
    // The interface animations' presets serve scene decorations too (the bucket's lamps).
    public const string UiAnimationPreset = "UiAnimationPreset", UiAnimationPresetKind = "preset", BreathePreset = "Breathe", BreatheState = "Breathe";
    public const string StarsThreeStar = "ThreeStar", StarsMask = "Mask", StarsFxStar = "fxstar", StarsFxIn = "Fxin", StarsStarAni = "starAni";

    // Asset paths.
    public const string BallTemplate = "Prefabs/Ball";
    public const string SubOneTemplate = "Prefabs/Gates/SubOne";
    public const string GateMulTemplate = "Prefabs/Gates/Gate", GateSubTemplate = "Prefabs/Gates/SubGate", GateDivTemplate = "Prefabs/Gates/DivGate", GateAddTemplate = "Prefabs/Gates/AddGate";
    public static readonly string[] MulMaterials = ["Materials/Gates/GateMul3", "Materials/Gates/GateMul4", "Materials/Gates/GateMul5", "Materials/Gates/GateMul6"];
    public const string MaterialWall = "Materials/Maze Wall", MaterialBack = "Materials/Maze Back", MaterialPlatform = "Materials/Gates/Chain Platform",
        MaterialGateSub = "Materials/Gates/GateSub", MaterialGateDiv = "Materials/Gates/GateDiv", MaterialGateAdd = "Materials/Gates/GateAdd",
        MaterialBucket = "Materials/Bucket", MaterialBucketFloor = "Materials/Bucket Floor", MaterialFunnel = "Materials/Funnel",
        MaterialStar = "Materials/Gates/Star", MaterialStarDim = "Materials/Gates/Star Dim", MaterialChainLink = "Materials/Gates/Chain Link", FontChainLabel = "Materials/Gates/Chain Label", MaterialStarBar = "Materials/Gates/Star Bar", MaterialStarFill = "Materials/Gates/Star Fill";

    /// <summary>Label of a dividing gate (the gate keeps the template's text); "/" because the label font has no division sign.</summary>
    public static string DivLabel(int num) => "/" + num.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
