using System.Numerics;
using Engine;

/// <summary>
/// Spawns test characters for the home city: random templates at random places about a centre, each on a physics body
/// that does not turn by itself, running, with a random heading and a duration recorded. It moves none of them.
/// </summary>
public sealed class CityCharacterMoveTest : Component
{
    public const string RunClip = "run";

    /// <summary>One spawned character: its transform, heading (Euler angles), seconds to keep it, and body.</summary>
    public sealed class CharacterInfo
    {
        public Transform mTrans = null!;
        public Vector3 mDir;
        public float mMoveDuration;
        public Rigidbody mRigi = null!;
    }

    public int CharacterCount = 50;
    public SceneObject[] ModelTemplate = [];
    public Vector3 GenCenter;
    public float GenRange;
    [NonSerialized] public List<CharacterInfo> mCharacterList = new();

    protected override void Start()
    {
        for (var i = 0; i < CharacterCount; i++) CreateCharacter();
    }

    public void CreateCharacter()
    {
        if (ModelTemplate.Length == 0)
        {
            EngineLog.Error("[CityCharacterMoveTest.CreateCharacter] no character templates to spawn");
            return;
        }
        var position = GenCenter + new Vector3(RandomSource.Range(-GenRange, GenRange), 0f, RandomSource.Range(-GenRange, GenRange));
        var template = ModelTemplate[RandomSource.Range(0, ModelTemplate.Length)];
        if (!template)
        {
            EngineLog.Error("[CityCharacterMoveTest.CreateCharacter] a character template is missing");
            return;
        }
        var character = SceneObject.Instantiate(template, Transform);
        character.Transform.Position = position;
        var body = character.AddComponent<Rigidbody>();
        body.FreezeRotation = true;
        var info = new CharacterInfo { mTrans = character.Transform, mDir = GetRandomDir(), mMoveDuration = RandomSource.Range(1, 5), mRigi = body };
        mCharacterList.Add(info);
        character.GetComponent<Engine.Animation>()?.Play(RunClip);
        body.Rotation = RotationMath.Euler(info.mDir);
    }

    /// <summary>A heading of a whole number of degrees from 0 to 359 about the vertical.</summary>
    public Vector3 GetRandomDir() => new(0f, RandomSource.Range(0, 360), 0f);
}
