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

    // Engine components.
    public const string Rigidbody = "Rigidbody", BoxCollider = "BoxCollider", MeshRenderer = "MeshRenderer", WorldLabel = "WorldLabel",
        Animator = "Animator", ParticleSystem = "ParticleSystem";
    public const string RigidbodyKinematic = "isKinematic", RigidbodyUseGravity = "useGravity";
    public const string BoxSize = "size", BoxCenter = "center", ColliderIsTrigger = "isTrigger";
    public const string RendererMesh = "mesh", RendererMaterial = "material";
    public const string LabelText = "text", LabelSize = "size";
    public const string MeshCube = "Cube", MeshQuad = "Quad", MeshCylinder = "Cylinder";

    // Gameplay components and their template fields.
    public const string Level = "Level";
    public const string LevelBallPar = "ballPar", LevelBucketBall = "bucketBall", LevelBuckBallNum = "buckballnum", LevelNeed = "levelNeed", LevelStars = "stars";
    public const string TestCon = "TestCon";
    public const string MathTri = "MathTri";
    public const string MathTriSign = "sign", MathTriNum = "num", MathTriTag = "TriTag", MathTriMesh = "mesh", MathTriText = "text", MathTriMuls = "Muls", MathTriSubOne = "SubOne";
    public const string ChainMan = "ChainMan";
    public const string ChainManChain = "Chain", ChainManNeed = "NeedCount", ChainManCurr = "CurrCount", ChainManText = "text", ChainManAnim = "anim", ChainManColor = "color";
    public const string StarsComponent = "Stars";
    public const string StarsThreeStar = "ThreeStar", StarsMask = "Mask", StarsFxStar = "fxstar", StarsFxIn = "Fxin", StarsStarAni = "starAni";

    // Asset paths.
    public const string BallTemplate = "Prefabs/Ball";
    public const string SubOneTemplate = "Prefabs/SubOne";
    public static readonly string[] MulMaterials = ["Materials/GateMul3", "Materials/GateMul4", "Materials/GateMul5", "Materials/GateMul6"];
    public const string MaterialWall = "Materials/Wall", MaterialBack = "Materials/Backdrop", MaterialPlatform = "Materials/Chain",
        MaterialGateSub = "Materials/GateSub", MaterialGateDiv = "Materials/GateDiv", MaterialGateAdd = "Materials/GateAdd",
        MaterialBucket = "Materials/Bucket", MaterialStar = "Materials/Star", MaterialStarBar = "Materials/StarBar", MaterialStarFill = "Materials/StarFill";

    /// <summary>Label of a dividing gate (the gate keeps the template's text).</summary>
    public static string DivLabel(int num) => "÷" + num.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
