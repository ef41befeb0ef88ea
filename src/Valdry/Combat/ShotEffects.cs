using System.Numerics;
using Valdry.Platform;

namespace Valdry.Combat;

/// <summary>
/// How every shot of the squad is seen: a tracer that flies from the muzzle, a brief muzzle flash and, when the
/// shot ends on a target, an impact cube that fades with the tracer. A fixed pool of effects is built once and
/// replayed on the run clock; a shot emitted while every effect is in flight is not drawn. Also owns the coin
/// pop-ups of kills.
/// </summary>
public sealed class ShotEffects : Component
{
    public const float TravelSpeed = 40f;
    public const float TracerLength = 1.5f;
    public const float MuzzleLifetime = 0.04f;
    public const float ArrivalFade = 0.07f;
    public const float InitialHeadDistance = 0.025f;
    public const int TintCapacity = 4;

    public const float TracerStartWidth = 0.075f;
    public const float TracerEndWidth = 0.018f;
    public const string TintName = "Shared shot tint";

    /// <summary>The soft glow around a tracer, as a multiple of its width: the line alone is a pixel or two wide
    /// at the far end of the lane.</summary>
    public const float TracerHalo = 4f;

    private const float MinimumDistance = 0.0001f;
    private const float SameColour = 9.99999944e-11f;
    private const float TracerEndAlpha = 0.4f;
    private const float ImpactLocalScale = 0.13f;
    private const float MuzzleLocalScale = 0.19f;
    private const float MuzzleStartScale = 0.26f;
    private const float MuzzleShrink = 0.18f;
    private const float MuzzleEndScale = 0.08f;
    private const float ImpactEndScale = 0.1f;
    private const float ImpactShrink = 0.14f;
    private const float FadedWidth = 0.55f;

    private static readonly ProfilerMarker EmitMarker = new("Valdry.VFX.Emit");
    private static readonly ProfilerMarker TickMarker = new("Valdry.VFX.Tick");

    /// <summary>Material of tracers, muzzles and impacts; the tints are copies of it.</summary>
    public Material? material;

    /// <summary>Picture and material of the coin pop-ups; without both there is no coin pool.</summary>
    public Sprite? coinSprite;

    public Material? coinMaterial;

    /// <summary>Pooled effects; at least 1.</summary>
    public int capacity = 48;

    /// <summary>Sparks thrown where a shot strikes, in the shot's colour, and the puff a kill leaves; both
    /// emitters keep a fixed ring of particles, so nothing is made during a run.</summary>
    public ParticleEmitter? sparks;
    public ParticleEmitter? puffs;
    public int sparksPerHit = 4;
    public int puffParticles = 10;

    private readonly Material[] tints = new Material[TintCapacity];
    private readonly Color[] tintColors = new Color[TintCapacity];
    private int tintCount;

    private LineRenderer[] tracers = [];
    private MeshRenderer[] impacts = [];
    private MeshRenderer[] muzzles = [];
    private float[] expires = [];
    private float[] emittedAt = [];
    private float[] arrivesAt = [];
    private float[] distances = [];
    private Vector3[] origins = [];
    private Vector3[] directions = [];
    private Vector3[] endpoints = [];
    private Color[] colors = [];
    private bool[] hits = [];
    private bool[] tracked = [];
    private int[] activeSlots = [];
    private int next;

    /// <summary>The coin pop-ups; null until <see cref="Initialize"/> has a coin sprite and material.</summary>
    public CoinFeedbackPool? Coins { get; private set; }

    /// <summary>Effects in flight.</summary>
    public int ActiveCount { get; private set; }

    /// <summary>Slots of the built pool (0 before <see cref="Initialize"/>).</summary>
    public int PoolSize => tracers.Length;

    public LineRenderer TracerAt(int slot) => tracers[slot];

    public MeshRenderer ImpactAt(int slot) => impacts[slot];

    public MeshRenderer MuzzleAt(int slot) => muzzles[slot];

    /// <summary>Builds the coin pool and the effect pool unless they already stand; call once at start-up.</summary>
    public void Initialize()
    {
        if (Coins is null && coinSprite is not null && coinMaterial is not null)
        {
            Coins = new CoinFeedbackPool(SceneObject, coinSprite, coinMaterial, Scene.MainCamera?.SceneObject);
        }

        capacity = Math.Max(capacity, 1);
        if (tracers.Length == capacity && !tracers[0].IsDestroyed && activeSlots.Length == capacity)
        {
            return;
        }

        ReleasePool();
        var shotMaterial = material ?? Material.Unlit("Shot", Color.White);
        tracers = new LineRenderer[capacity];
        impacts = new MeshRenderer[capacity];
        muzzles = new MeshRenderer[capacity];
        expires = new float[capacity];
        emittedAt = new float[capacity];
        arrivesAt = new float[capacity];
        distances = new float[capacity];
        origins = new Vector3[capacity];
        directions = new Vector3[capacity];
        endpoints = new Vector3[capacity];
        colors = new Color[capacity];
        hits = new bool[capacity];
        tracked = new bool[capacity];
        activeSlots = new int[capacity];
        next = 0;
        ActiveCount = 0;
        for (var i = 0; i < TintCapacity; i++)
        {
            tints[i] = new Material(TintName, shotMaterial.color) { unlit = shotMaterial.unlit, additive = shotMaterial.additive };
        }

        tintCount = 0;
        for (var i = 0; i < capacity; i++)
        {
            var tracer = Scene.CreateObject("Shot " + i, SceneObject).AddComponent<LineRenderer>();
            tracer.sharedMaterial = shotMaterial;
            tracer.startWidth = TracerStartWidth;
            tracer.endWidth = TracerEndWidth;
            tracer.haloScale = TracerHalo;
            tracer.Enabled = false;
            tracers[i] = tracer;
            impacts[i] = Cube("Impact " + i, shotMaterial, ImpactLocalScale);
            muzzles[i] = Cube("Muzzle " + i, shotMaterial, MuzzleLocalScale);
        }
    }

    /// <summary>Starts the effect of one shot from <paramref name="from"/> to <paramref name="to"/>;
    /// <paramref name="hit"/> says whether it ends on a target and so shows an impact.</summary>
    public void Emit(Vector3 from, Vector3 to, Color colour, float now, bool hit)
    {
        using (EmitMarker.Auto())
        {
            if (tracers.Length == 0 || !IsActiveAndEnabled || ActiveCount == tracers.Length)
            {
                return;
            }

            var slot = next;
            while (tracked[slot])
            {
                slot = (slot + 1) % tracers.Length;
            }

            next = slot;
            var offset = to - from;
            var distance = offset.Length();
            var direction = distance > MinimumDistance ? offset / distance : Vector3.UnitZ;
            origins[slot] = from;
            endpoints[slot] = to;
            distances[slot] = distance;
            directions[slot] = direction;
            colors[slot] = colour;
            hits[slot] = hit;
            emittedAt[slot] = now;
            arrivesAt[slot] = now + distance / TravelSpeed;
            expires[slot] = arrivesAt[slot] + ArrivalFade;

            var tracer = tracers[slot];
            tracer.SetPositions(from, from + direction * MathF.Min(distance, InitialHeadDistance));
            tracer.startColor = colour;
            tracer.endColor = colour.WithAlpha(colour.A * TracerEndAlpha);
            tracer.widthMultiplier = 1f;
            tracer.Enabled = distance > MinimumDistance;

            var tint = TintFor(colour);
            var impact = impacts[slot];
            impact.Transform.Position = to;
            impact.sharedMaterial = tint;
            impact.Enabled = false;
            var muzzle = muzzles[slot];
            muzzle.Transform.Position = from;
            muzzle.sharedMaterial = tint;
            UniformScale.Write(muzzle.Transform, MuzzleStartScale);
            muzzle.Enabled = true;

            tracked[slot] = true;
            activeSlots[ActiveCount++] = slot;
            next = (next + 1) % tracers.Length;
        }
    }

    /// <summary>Ticks the coins, then flies, fades and retires the shot effects.</summary>
    public void Tick(float now)
    {
        Coins?.Tick(now);
        using (TickMarker.Auto())
        {
            for (var i = ActiveCount - 1; i >= 0; i--)
            {
                var slot = activeSlots[i];
                if (now >= expires[slot])
                {
                    Hide(slot);
                    activeSlots[i] = activeSlots[--ActiveCount];
                    continue;
                }

                Animate(slot, now);
            }
        }
    }

    /// <summary>Clears the coins and hides and frees every effect; the next shot takes slot 0.</summary>
    public void Clear()
    {
        Coins?.Clear();
        for (var i = 0; i < ActiveCount; i++)
        {
            Hide(activeSlots[i]);
        }

        ActiveCount = 0;
        next = 0;
    }

    protected internal override void OnDisable() => Clear();

    private void Animate(int slot, float now)
    {
        var age = MathF.Max(now - emittedAt[slot], 0f);
        var muzzle = muzzles[slot];
        var flashing = age < MuzzleLifetime;
        muzzle.Enabled = flashing;
        if (flashing)
        {
            UniformScale.Write(muzzle.Transform, (1f - age / MuzzleLifetime) * MuzzleShrink + MuzzleEndScale);
        }

        var distance = distances[slot];
        var head = MathF.Min(distance, MathF.Max(age * TravelSpeed, InitialHeadDistance));
        var arrived = now >= arrivesAt[slot];
        var fade = arrived ? Math.Clamp((expires[slot] - now) / ArrivalFade, 0f, 1f) : 1f;
        var tail = MathF.Max(head - TracerLength * fade, 0f);
        var origin = origins[slot];
        var direction = directions[slot];
        var colour = colors[slot];
        var tracer = tracers[slot];
        tracer.SetPositions(origin + direction * tail, arrived ? endpoints[slot] : origin + direction * head);
        tracer.widthMultiplier = FadedWidth + (1f - FadedWidth) * fade;
        tracer.startColor = colour.WithAlpha(colour.A * fade);
        tracer.endColor = colour.WithAlpha(colour.A * fade * TracerEndAlpha);

        var impact = impacts[slot];
        var struck = arrived && hits[slot];
        if (struck && !impact.Enabled && sparks is not null)
        {
            sparks.Transform.Position = endpoints[slot];
            sparks.Emit(sparksPerHit, colour);
        }

        impact.Enabled = struck;
        if (struck)
        {
            UniformScale.Write(impact.Transform, ImpactEndScale + ImpactShrink * fade);
        }
    }

    /// <summary>A puff of dust where an enemy fell (the enemy field's kill, which it reports a little above the body).</summary>
    public void Puff(Vector3 position, float now)
    {
        if (puffs is null || !IsActiveAndEnabled)
        {
            return;
        }

        puffs.Transform.Position = position - new Vector3(0f, 0.35f, 0f);
        puffs.Emit(puffParticles);
    }

    private void Hide(int slot)
    {
        tracers[slot].Enabled = false;
        impacts[slot].Enabled = false;
        muzzles[slot].Enabled = false;
        tracked[slot] = false;
    }

    /// <summary>The shared tint of a colour: one already holding it, else a fresh one while any is left, else the
    /// nearest in RGB.</summary>
    private Material TintFor(Color colour)
    {
        for (var i = 0; i < tintCount; i++)
        {
            if (Difference(tintColors[i], colour, withAlpha: true) < SameColour)
            {
                return tints[i];
            }
        }

        if (tintCount < TintCapacity)
        {
            var fresh = tints[tintCount];
            fresh.color = colour;
            tintColors[tintCount++] = colour;
            return fresh;
        }

        var nearest = 0;
        for (var i = 1; i < TintCapacity; i++)
        {
            if (Difference(tintColors[i], colour, withAlpha: false) < Difference(tintColors[nearest], colour, withAlpha: false))
            {
                nearest = i;
            }
        }

        return tints[nearest];
    }

    private static float Difference(Color a, Color b, bool withAlpha)
    {
        var r = a.R - b.R;
        var g = a.G - b.G;
        var bl = a.B - b.B;
        var alpha = withAlpha ? a.A - b.A : 0f;
        return r * r + g * g + bl * bl + alpha * alpha;
    }

    private MeshRenderer Cube(string name, Material shotMaterial, float scale)
    {
        var cube = Scene.CreateObject(name, SceneObject).AddComponent<MeshRenderer>();
        cube.primitive = PrimitiveMesh.Cube;
        cube.sharedMaterial = shotMaterial;
        cube.Transform.LocalScale = new Vector3(scale);
        cube.Enabled = false;
        return cube;
    }

    /// <summary>Drops an old pool before a rebuild at another size.</summary>
    private void ReleasePool()
    {
        if (tracers.Length == 0)
        {
            return;
        }

        Clear();
        for (var i = 0; i < tracers.Length; i++)
        {
            tracers[i].SceneObject.Destroy();
            impacts[i].SceneObject.Destroy();
            muzzles[i].SceneObject.Destroy();
        }

        tracers = [];
    }
}
