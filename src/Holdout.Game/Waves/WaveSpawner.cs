using Holdout.Game.Screens;
using Holdout.Game.State;
using Holdout.Platform;

namespace Holdout.Game.Waves;

/// <summary>
/// Releases the level's zombies: once a fighter has been bought, each wave counts down, spawns its
/// zombies one by one at random spawn points and waits until no enemy is left; after the last wave
/// the level is handed to the win step.
/// </summary>
public sealed class WaveSpawner : Component
{
    public enum SpawnState
    {
        SPAWNING = 0,
        WAITING = 1,
        COUNTING = 2,
    }

    /// <summary>One wave as authored: the kinds it may send, how many, and spawns per second.</summary>
    public sealed class Wave
    {
        public ObjectTemplate[] enemy = [];
        public int count;
        public float rate;
    }

    private bool stopWave;
    private int temp = 20;
    private int rand;
    public Wave[] waves = [];
    private int nextWave;
    public Transform[] spawnPoints = [];
    public float timeBetweenWaves = 5f;
    private float waveCountdown;
    private float searchCountdown = 1f;
    private SpawnState state = SpawnState.COUNTING;

    public int NextWave => nextWave + 1;
    public float WaveCountdown => waveCountdown;
    public SpawnState State => state;

    /// <summary>The last wave is cleared: no wave is coming any more.</summary>
    public bool Finished => stopWave;

    protected override void Start()
    {
        stopWave = false;
        if (spawnPoints.Length == 0)
        {
            Log.Error("No spawn points referenced.");
        }
        waveCountdown = timeBetweenWaves;
        GameManager.Instance.TotalZombiesInWave = waves[nextWave].count;
    }

    protected override void Update()
    {
        if (state == SpawnState.WAITING)
        {
            if (EnemyIsAlive())
            {
                return;
            }
            WaveCompleted();
        }

        if (waveCountdown > 0f)
        {
            waveCountdown -= Time.Delta;
            return;
        }

        if (state != SpawnState.SPAWNING && nextWave != waves.Length && !stopWave && GameManager.Instance.isPlayerMade)
        {
            StartSequence(SpawnWave(waves[nextWave]));
        }
    }

    private bool EnemyIsAlive()
    {
        searchCountdown -= Time.Delta;
        if (searchCountdown > 0f)
        {
            return true;
        }
        searchCountdown = 1f;
        return FindWithTag("Enemy") is not null;
    }

    private void WaveCompleted()
    {
        state = SpawnState.COUNTING;
        waveCountdown = timeBetweenWaves;
        if (nextWave + 1 > waves.Length - 1)
        {
            nextWave = 0;
            stopWave = true;
            GamePlayScript.Static?.ZeroAlphaImage?.SetActive(true);
            Invoke(nameof(GameWin), 4f);
            return;
        }
        nextWave++;
        GameManager.Instance.CurrentWaveNumber++;
        GameManager.Instance.TotalZombiesInWave = waves[nextWave].count;
    }

    private IEnumerator<Wait?> SpawnWave(Wave wave)
    {
        state = SpawnState.SPAWNING;
        for (var i = 0; i < wave.count; i++)
        {
            SpawnEnemy(wave.enemy);
            yield return Wait.Seconds(1f / wave.rate);
        }
        state = SpawnState.WAITING;
    }

    private void SpawnEnemy(ObjectTemplate[] templates)
    {
        var index = genRandomPos();
        var kind = Random.Range(0, templates.Length);
        var dx = Random.Range(-0.3f, 0.3f);
        var dz = Random.Range(-0.3f, 0.3f);
        var point = spawnPoints[index];
        Instantiate(templates[kind], point.Position + new System.Numerics.Vector3(dx, 0f, dz), point.Rotation);
    }

    private int genRandomPos()
    {
        // One spawn point cannot take turns with itself; use it every time rather than draw forever.
        if (spawnPoints.Length < 2)
        {
            temp = rand = 0;
            return 0;
        }
        rand = Random.Range(0, spawnPoints.Length);
        while (rand == temp)
        {
            rand = Random.Range(0, spawnPoints.Length);
        }
        temp = rand;
        return rand;
    }

    private void GameWin() => GamePlayScript.Static?.LevelWin();
}
