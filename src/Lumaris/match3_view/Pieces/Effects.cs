using System.Numerics;
using Lumaris.Engine;
using Lumaris.Engine.Rendering;
using Lumaris.Engine.Particles;
using Lumaris.Engine.Tweening;
using Lumaris.Framework;

namespace Lumaris.Match3View;

/// <summary>The particle system of an effect: its texture or tint, and one burst per play.</summary>
public sealed class PieceParticlesFx : Behaviour
{
    public ParticleEmitter emitter;

    protected override void OnCreated() => emitter ??= GetComponent<ParticleEmitter>();

    public void SetParticleTexture(Sprite texture)
    {
        if (emitter != null && texture != null) emitter.Texture = texture.Name;
    }

    public void SetParticleColor(Color colour)
    {
        if (emitter == null) return;
        emitter.StartColor = colour;
        emitter.EndColor = colour.WithAlpha(0f);
    }

    public void PlayFx() => emitter?.Play();

    public bool IsPlaying => emitter != null && emitter.IsAlive;
}

/// <summary>
/// A pooled burst of fragments: plays its particles when it is shown and returns itself to the instance
/// manager once the last particle has gone.
/// </summary>
public sealed class VisualFxController : Behaviour
{
    private PieceParticlesFx _particleFx;
    private bool _played;

    protected override void OnCreated() => _particleFx = GetComponentInChildren<PieceParticlesFx>(true);

    protected override void OnEnabled() => _played = false;

    public void SetParticleTexture(Sprite texture) => _particleFx?.SetParticleTexture(texture);

    public void SetParticleColor(Color colour) => _particleFx?.SetParticleColor(colour);

    public void PlayParticle()
    {
        _particleFx?.PlayFx();
        _played = true;
    }

    protected override void OnStart()
    {
        if (!_played) PlayParticle();
    }

    protected override void OnUpdate()
    {
        if (_played && (_particleFx == null || !_particleFx.IsPlaying)) OnFinishFx();
    }

    public void OnFinishFx()
    {
        _played = false;
        Match3ViewServices.Instances.Destroy(SceneObject);
    }
}

/// <summary>A bolt emitter: a handful of bolts fired together between two points, each with its own start delay.</summary>
public sealed class BoltEmitter : Behaviour
{
    public Color glowColor = new Color(0.5f, 0.7f, 1f, 0.5f);
    public Color lightningColor = new Color(0.85f, 0.95f, 1f, 1f);
    public float minDelay;
    public float maxDelay = 0.1f;
    public float boltDuration = 0.35f;
    public float boltWidth = 0.05f;

    private readonly List<LightningBolt> bolts = new List<LightningBolt>();
    private static readonly RandomStream rnd = new RandomStream(4242);

    /// <summary>Fires one bolt; the object keeps one bolt per simultaneous call and reuses them.</summary>
    public void Fire(Vector3 from, Vector3 to)
    {
        LightningBolt bolt = null;
        for (int i = 0; i < bolts.Count; i++) if (!bolts[i].IsRunning) { bolt = bolts[i]; break; }
        if (bolt == null)
        {
            bolt = SceneObject.AddComponent<LightningBolt>();
            bolts.Add(bolt);
        }
        bolt.Tint = lightningColor;
        bolt.Glow = glowColor;
        bolt.Width = boltWidth;
        bolt.SortingLayer = BoardSorting.Effects;
        float delay = minDelay >= maxDelay ? minDelay : rnd.Range(minDelay, maxDelay);
        bolt.Fire(new Vector2(from.X, from.Y), new Vector2(to.X, to.Y), boltDuration, Math.Max(0f, delay));
    }

    public int Fired => bolts.Count;
}

/// <summary>
/// The lightning of line, column and rainbow pieces: bolts from a centre to one or two ends with a travelling
/// glow; it goes back to the pool 2 seconds after it fired.
/// </summary>
public sealed class LightingFxController : PoolableObject
{
    public BoltEmitter lightFx1;
    public BoltEmitter lightFx2;
    public BoltEmitter singleLightFx;
    public Template flowEffectTemplate;
    public int amount = 10;
    public Ease easeType = Ease.InOutExpo;
    private float _defaultMin, _defaultMax;
    private bool _defaultsRead;

    /// <summary>Seconds after a bolt before the controller goes back to the pool.</summary>
    public const float Lifetime = 2f;

    /// <summary>Number of bolts fired since the object was taken (tests read it).</summary>
    public int BoltsFired { get; private set; }

    protected override void OnEnabled() => BoltsFired = 0;

    private void ReadDefaults()
    {
        if (_defaultsRead || lightFx1 == null) return;
        _defaultsRead = true;
        _defaultMin = lightFx1.minDelay;
        _defaultMax = lightFx1.maxDelay;
    }

    public void PlayFx(BoltEmitter lightning, Color color, Vector3 startPos, Vector3 endPos, int numberOfTriggers, float delay, bool playFlowFx)
    {
        if (lightning == null) return;
        ReadDefaults();
        lightning.glowColor = color.WithAlpha(0.5f);
        lightning.lightningColor = color;
        lightning.minDelay = _defaultMin + delay;
        lightning.maxDelay = _defaultMax + delay;
        for (int i = 0; i < numberOfTriggers; i++)
        {
            lightning.Fire(startPos, endPos);
            BoltsFired++;
        }
        if (playFlowFx) PlayFlowEffect(startPos, endPos, delay);
    }

    public void PlayBolt(Color color, Vector3 centerPos, Vector3 endPos, Vector3 endPos2, float delay)
    {
        if (Vector3.Distance(centerPos, endPos) > 1f) PlayFx(lightFx1, color, centerPos, endPos, amount, delay, true);
        if (Vector3.Distance(centerPos, endPos2) > 1f) PlayFx(lightFx2, color, centerPos, endPos2, amount, delay, true);
        ReturnLater();
    }

    public void PlaySingleBolt(Color color, Vector3 centerPos, Vector3 endPos, float delay)
    {
        PlayFx(singleLightFx, color, centerPos, endPos, 1, delay, false);
        ReturnLater();
    }

    /// <summary>A glow that travels from start to end, shrinking; one board width takes one second.</summary>
    public void PlayFlowEffect(Vector3 startPos, Vector3 endPos, float delay)
    {
        if (flowEffectTemplate == null) return;
        var glow = Match3ViewServices.Instances.Instantiate(flowEffectTemplate);
        glow.Transform.Position = startPos;
        var dir = endPos - startPos;
        glow.Transform.LocalAngle = MathF.Atan2(dir.Y, dir.X) * 180f / MathF.PI - 90f;
        float duration = FlowDuration(startPos, endPos);
        var s = Tweens.Sequence();
        s.Insert(0f, glow.Transform.TweenPosition(endPos, duration).SetEase(easeType));
        s.Insert(0f, glow.Transform.TweenScale(0f, duration).SetEase(Ease.InCubic));
        s.SetDelay(delay);
        s.OnCompleted(() => Match3ViewServices.Instances.Destroy(glow));
        s.Play();
    }

    /// <summary>Seconds a glow takes between two points: their distance over the board width.</summary>
    public static float FlowDuration(Vector3 startPos, Vector3 endPos)
    {
        float width = VisualBoard.Instance != null ? VisualBoard.Instance.boardWidthSize : BoardGeometry.Width;
        return width > 0f ? Vector3.Distance(startPos, endPos) / width : 0f;
    }

    /// <summary>Development aid: a bolt from the middle cell across the row.</summary>
    public void Test()
    {
        var b = VisualBoard.Instance;
        if (b == null || lightFx1 == null) return;
        PlayBolt(lightFx1.glowColor, b.GetPiecePosition(5, 4, 1), b.GetPiecePosition(-1, 4, 1), b.GetPiecePosition(11, 4, 1), 0f);
    }

    private void ReturnLater() => QZTimer.RunWithDelay(Lifetime, DestroyInstance);

    public void DestroyInstance()
    {
        if (SceneObject == null || SceneObject.IsDestroyed) return;
        Match3ViewServices.Instances.Destroy(SceneObject);
    }
}

/// <summary>The blast of an area piece: sparkles and a growing ring; destroys itself when done.</summary>
public sealed class BombFxController : Behaviour
{
    public SceneObject sparkles;
    public SpriteRenderer ring;
    public float duration = 0.5f;
    private float _age;

    protected override void OnEnabled()
    {
        _age = 0f;
        PlaySparkles();
        if (ring != null)
        {
            ring.Transform.LocalScale = new Vector3(0.3f, 0.3f, 1f);
            ring.Color = Color.White;
            ring.Transform.TweenScale(3.2f, duration).SetEase(Ease.OutCubic).Play();
            ring.TweenAlpha(0f, duration).SetEase(Ease.InQuad).Play();
        }
    }

    public void PlaySparkles()
    {
        if (sparkles == null) return;
        sparkles.SetActive(true);
        sparkles.GetComponent<PieceParticlesFx>()?.PlayFx();
    }

    protected override void OnUpdate()
    {
        _age += GameTime.DeltaTime;
        if (_age >= duration + 0.4f) DestroyInstance();
    }

    public void DestroyInstance()
    {
        if (!SceneObject.IsDestroyed) SceneObject.Destroy(SceneObject);
    }
}

/// <summary>
/// A generic animated effect (swap trail, transformation, spawn, flying bonus and coin): it plays its own
/// small animation and returns to the instance manager after its lifetime (0 = its owner removes it).
/// </summary>
public sealed class CustomAnimationFxController : Behaviour
{
    public enum Look { None, Pop, Spin, Pulse }

    public Look look = Look.Pop;
    public float lifetime = 0.6f;
    public string soundOnStart = "";
    private float _age;
    private Vector3 _baseScale = Vector3.One;
    private bool _baseRead;

    protected override void OnEnabled()
    {
        _age = 0f;
        if (!_baseRead) { _baseScale = Transform.LocalScale; _baseRead = true; }
        Transform.LocalScale = _baseScale;
        var r = GetComponentInChildren<SpriteRenderer>(true);
        if (r != null) r.Color = Color.White;
        switch (look)
        {
            case Look.Pop:
                Transform.LocalScale = _baseScale * 0.4f;
                Transform.TweenScale(_baseScale * 1.4f, lifetime).SetEase(Ease.OutQuad).Play();
                if (r != null) r.TweenAlpha(0f, lifetime).SetEase(Ease.InQuad).Play();
                break;
            case Look.Spin:
                Tweens.To(() => Transform.LocalAngle, a => Transform.LocalAngle = a, Transform.LocalAngle + 360f, Math.Max(0.2f, lifetime)).SetEase(Ease.Linear).SetTarget(Transform).SetLoops(-1).Play();
                break;
            case Look.Pulse:
                Transform.TweenScale(_baseScale * 1.15f, 0.25f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).Play();
                break;
        }
        if (!string.IsNullOrEmpty(soundOnStart)) PlaySound(soundOnStart);
    }

    protected override void OnDisabled()
    {
        Tweens.Kill(Transform);
        var r = GetComponentInChildren<SpriteRenderer>(true);
        if (r != null) Tweens.Kill(r);
    }

    protected override void OnUpdate()
    {
        if (lifetime <= 0f) return;
        _age += GameTime.DeltaTime;
        if (_age >= lifetime) DestroyFx();
    }

    public void PlaySound(string soundKey) => Match3ViewServices.PlaySound(soundKey, true);

    public void DestroyFx()
    {
        if (SceneObject.IsDestroyed) return;
        Match3ViewServices.Instances.Destroy(SceneObject);
    }
}
