/*
 * Fires a fighter's weapon when AILookUpdated calls Shoot, which it does on each fixed step while
 * the fighter faces its target. Shoot picks the ray or the flame by Gun; the ray keeps its own
 * pace through nextFireTime and the magazine. Update does the rest: it starts the Reload sequence
 * on an empty magazine, puts the flame out when the target is gone, and throws a grenade on a tap
 * while aiming is on.
 */
using System.Numerics;
using Holdout.Game.Enemies;
using Holdout.Platform;

namespace Holdout.Game.Combat;

/// <summary>
/// A fighter's weapon: fire rate, magazine and reload, the shot ray, the plasma bolt, the flame and
/// the grenades thrown at a tapped point.
/// </summary>
public sealed class FireHandler : Component
{
    public enum GunType
    {
        None = 0,
        PlasmaGun = 1,
        FlameGun = 2,
        BaseBall = 3,
    }

    /// <summary>
    /// The handler that started last. OnDestroy clears it only if it still points to the one being
    /// destroyed, so a newer fighter's entry survives.
    /// </summary>
    public static FireHandler? Static;

    public float damage = 10f;
    public float range = 10f;
    /// <summary>
    /// Shots per second: 2 leaves 0.5 seconds between shots.
    /// </summary>
    public float fireRate = 1f;
    public SceneObject? firePoint;
    public ParticleSystem? muzzleFlash;
    public ObjectTemplate? blood;
    public ObjectTemplate? laser;
    public SceneObject? flame;
    public AudioClip?[] clips = [];
    private AudioSource? _audio;
    private AnimationController? anim;
    private float nextFireTime;
    public float reloadWait = 2f;
    public int totalMagzineBullets = 20;
    /// <summary>
    /// Start overwrites this with totalMagzineBullets, so the size to set beforehand is that one.
    /// </summary>
    private int MagzineBullets = 20;
    private bool isHaveBullets;
    /// <summary>
    /// True from the empty magazine until Reload ends; it keeps Update from starting a second
    /// reload meanwhile.
    /// </summary>
    private bool isReadyToReload;
    /// <summary>
    /// True once the flame has been told to go out, so that is done once per lost target;
    /// ShootFlame clears it.
    /// </summary>
    private bool isTarget;
    public ObjectTemplate? gernade;
    /// <summary>
    /// A throw needs this, isGernadeHave and a count above zero. Start clears both flags, so they
    /// must be set after it has run.
    /// </summary>
    public bool isActive;
    public bool isGernadeHave;
    public float gernadeCount = 10f;
    public GunType Gun = GunType.None;

    /// <summary>Layers the shot ray can hit: zombies and scenery, never the fighters' own rings.</summary>
    public int shotMask = -1;

    /// <summary>Layers the grenade aiming ray can hit.</summary>
    public int groundMask = -1;

    private AILookUpdated? aim;
    private IKControl? ik;

    public int BulletsLeft => MagzineBullets;
    public bool IsReloading => isReadyToReload;

    protected override void Start()
    {
        Static = this;
        _audio = GetComponent<AudioSource>();
        anim = GetComponent<AnimationController>();
        aim = GetComponent<AILookUpdated>();
        ik = GetComponent<IKControl>();
        isTarget = false;
        isHaveBullets = true;
        isReadyToReload = false;
        MagzineBullets = totalMagzineBullets;
        isActive = false;
        isGernadeHave = false;
    }

    protected override void OnDestroy()
    {
        if (Static == this)
        {
            Static = null;
        }
    }

    protected override void Update()
    {
        if (MagzineBullets <= 0 && !isReadyToReload)
        {
            isHaveBullets = false;
            isReadyToReload = true;
            StartSequence(Reload());
        }

        // A fighter without an aim component also counts as having no target. Sound and flame stop
        // at once, but the object is switched off only 2 seconds later, so a target found in
        // between can bring the flame back.
        if (Gun == GunType.FlameGun && aim?.target is null && !isTarget)
        {
            isTarget = true;
            if (flame is not null)
            {
                _audio?.Stop();
                if (flame.GetComponent<FlameEffect>() is { } fx)
                {
                    fx.Visible = false;
                }
                Invoke(nameof(DeAciveFlame), 2f);
            }
        }

        if (PrimaryPressed() && isGernadeHave && isActive && gernadeCount > 0f)
        {
            ThrowGernade();
        }
    }

    private bool PrimaryPressed() =>
        Input.GetMouseButtonDown(0) || (Input.TouchCount > 0 && Input.GetTouch(0).Phase == TouchPhase.Began);

    public void Shoot()
    {
        // A BaseBall fighter has no case here, so the call does nothing for it.
        switch (Gun)
        {
            case GunType.None:
            case GunType.PlasmaGun:
                ShootRay();
                break;
            case GunType.FlameGun:
                ShootFlame();
                break;
        }
    }

    private void ShootRay()
    {
        // Calls come far more often than shots, so most end here while the gun waits or reloads.
        if (Time.Elapsed < nextFireTime || !isHaveBullets)
        {
            return;
        }
        nextFireTime = Time.Elapsed + 1f / fireRate;
        if (MagzineBullets > 0)
        {
            // The bullet is spent before the ray is cast, so a miss costs one too.
            MagzineBullets--;
        }
        anim?.Play("Fire");
        if (ik is not null)
        {
            ik.ikActive = true;
        }
        if (_audio is not null && clips.Length > 0)
        {
            _audio.Clip = clips[0];
            _audio.Play();
        }
        muzzleFlash?.Play();

        if (firePoint is null)
        {
            return;
        }
        var muzzle = firePoint.Transform;
        if (!Physics.Raycast(muzzle.Position, muzzle.Forward, out var hit, range, shotMask, QueryTriggers.Ignore))
        {
            return;
        }
        if (Gun == GunType.PlasmaGun && laser is not null)
        {
            var bolt = Instantiate(laser, muzzle.Position, muzzle.Rotation);
            // The ray has already decided the hit: the zombie is hurt in this same call, without
            // waiting for the bolt to arrive.
            bolt.GetComponent<RigidBody>()?.AddForce(Transform.Forward * 3000f);
            Destroy(bolt, 6f);
        }
        if (hit.SceneObject.GetComponent<Target>() is { } zombie)
        {
            zombie.TakeDamage(damage, SceneObject.Name);
            if (blood is not null)
            {
                // A zero normal gives no direction to look in, so the splash then faces back along
                // the shot.
                var splash = Instantiate(blood, hit.Point, MathUtil.LookRotation(hit.Normal.LengthSquared() > 0 ? hit.Normal : -muzzle.Forward, Vector3.UnitY));
                Destroy(splash, 2f);
            }
        }
    }

    private void ShootFlame()
    {
        anim?.Play("Fire");
        if (ik is not null)
        {
            ik.ikActive = true;
        }
        // The call repeats while the target is in front, so the clip starts only when silent;
        // otherwise it would restart over and over.
        if (_audio is not null && clips.Length > 0 && !_audio.IsPlaying)
        {
            _audio.Clip = clips[0];
            _audio.Play();
        }
        if (flame is not null)
        {
            isTarget = false;
            // Cancels a pending switch-off, which would otherwise put out the flame in the middle
            // of the new burst.
            CancelInvoke(nameof(DeAciveFlame));
            flame.SetActive(true);
            if (flame.GetComponent<FlameEffect>() is { } fx)
            {
                fx.Visible = true;
            }
        }
    }

    /// <summary>
    /// Takes 0.5 seconds plus reloadWait, 2.5 with the default. There is no wait between the refill
    /// and the clearing of the flags, so Update cannot see an empty magazine with the reload marked
    /// as done.
    /// </summary>
    private IEnumerator<Wait?> Reload()
    {
        yield return Wait.Seconds(0.5f);
        if (_audio is not null && clips.Length > 1)
        {
            _audio.Clip = clips[1];
            _audio.Play();
        }
        anim?.Play("Reload");
        yield return Wait.Seconds(reloadWait);
        MagzineBullets = totalMagzineBullets;
        anim?.Play("Fire");
        if (aim is not null)
        {
            aim.Enabled = true;
        }
        isHaveBullets = true;
        isReadyToReload = false;
    }

    private void ThrowGernade()
    {
        // A tap meant for the interface costs no grenade and leaves aiming on.
        if (World.Ui.IsPointerOverUi() || World.Ui.Selected is not null)
        {
            return;
        }
        gernadeCount--;
        // One tap, one grenade: aiming ends with the throw, and its prompt with it.
        isActive = false;
        var cam = Camera.MainOf(World);
        if (cam is null)
        {
            return;
        }
        var ray = cam.ScreenPointToRay(new Vector3(Input.MousePosition, 0f));
        // A tap on the sky aims at the farthest point of the ray.
        var p = Physics.Raycast(ray, out var hit, 100f, groundMask, QueryTriggers.Ignore) ? hit.Point : ray.GetPoint(100f);
        if (gernade is null)
        {
            return;
        }
        var g = Instantiate(gernade, Transform.Position + new Vector3(0, 3.5f, 0), Transform.Rotation);
        // The push grows with the distance to the aimed point: 5 units away gives a force of 300,
        // 10 units gives 600. It is measured from the fighter's position, though the grenade
        // starts 3.5 above it.
        g.GetComponent<RigidBody>()?.AddForce((p - Transform.Position) * 60f);
    }

    private void DeAciveFlame() => flame?.SetActive(false);
}
