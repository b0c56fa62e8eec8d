using Stardrift.Host.Audio;
using Stardrift.Host.Scenes;
using Stardrift.Host.Time;

namespace Stardrift.Game.Gameplay;

/// <summary>
/// An enemy ship's gun. Continuous mode (<see cref="NumOfBullets"/> 0) fires a volley every <see cref="fireRate"/>
/// seconds after <see cref="delay"/>; burst mode fires <see cref="NumOfBullets"/> volleys <see cref="fireRate"/> apart,
/// then rests <see cref="Pause"/> seconds. A volley leaves the spawn points in order; with a stagger
/// (<see cref="rnd"/> ≠ 0) they fire <c>rnd / 10</c> seconds apart and each shot is followed by the firing sound,
/// without one they all fire in the same frame with one sound. The sound is the audio source on the same object.
/// </summary>
public sealed class Done_WeaponController : Behaviour
{
    public Template? shot;
    public SceneObject[] shotSpawns = [];
    public float fireRate;
    public float delay;
    public int NumOfBullets;
    public int bullets;
    public float Pause;
    public float StartDelay;
    public float ShotSpawnDelayMin;
    public float ShotSpawnDelayMax;
    public float rnd;

    private AudioSource? _audio;
    private bool _setUp;

    protected override void OnStart()
    {
        if (!_setUp)
        {
            _setUp = true;
            _audio = GetComponent<AudioSource>();
            if (shot == null) World.Log.Write($"Done_WeaponController on '{Object.Name}' has no shot to fire");
        }

        float v = World.Random.Range(ShotSpawnDelayMin, ShotSpawnDelayMax);
        rnd = MathF.Round(v * 10f, MidpointRounding.ToEven) / 10f;
        bullets = NumOfBullets;

        if (NumOfBullets == 0)
        {
            Schedule(nameof(Fire), delay, fireRate);
            return;
        }
        StartSequence(Stop());
    }

    /// <summary>One volley; the repeating timed call "Fire" starts a new one every time, whether or not the last has ended.</summary>
    public IEnumerator<Wait> Fire() => Volley();

    /// <summary>The bursts: the start delay once, then volleys <see cref="fireRate"/> apart until the burst is spent,
    /// then the pause and a fresh start (a new stagger, a full burst, no start delay).</summary>
    public IEnumerator<Wait> Stop()
    {
        if (StartDelay != 0f)
        {
            yield return Wait.Seconds(StartDelay);
            StartDelay = 0f;
        }
        while (true)
        {
            if (bullets < 1)
            {
                yield return Wait.Seconds(Pause);
                OnStart();
                yield break;
            }
            if (rnd != 0f)
            {
                var volley = Volley();
                while (volley.MoveNext()) yield return volley.Current;
            }
            else
            {
                ShootAll();
            }
            yield return Wait.Seconds(fireRate);
            bullets--;
        }
    }

    private IEnumerator<Wait> Volley()
    {
        if (rnd == 0f)
        {
            ShootAll();
            yield break;
        }
        float gap = rnd / 10f;
        for (int i = 0; i < shotSpawns.Length; i++)
        {
            Shoot(shotSpawns[i]);
            yield return Wait.Seconds(gap);
            PlaySound();
        }
    }

    private void ShootAll()
    {
        for (int i = 0; i < shotSpawns.Length; i++) Shoot(shotSpawns[i]);
        PlaySound();
    }

    private void Shoot(SceneObject? spawn)
    {
        if (shot == null || spawn == null || !spawn.Exists) return;
        World.Instantiate(shot, spawn.Position, spawn.Rotation);
    }

    private void PlaySound() => _audio?.Play();
}
