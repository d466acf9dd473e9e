using System.Collections;

namespace DropWater;

/// <summary>
/// Pours a stream of drops from its own place along its local down axis, one every interval, through the set of drops
/// <see cref="loopTime"/> times (−1: for ever). The drops are made once and reused.
/// </summary>
public sealed class WaterController : SceneBehaviour
{
    private const int ShaderArraySize = 10;

    private static readonly int FresnelsId = PropertyId.Of("_fresnels");
    private static readonly int CutoffsId = PropertyId.Of("_cutoffs");
    private static readonly int MultipliersId = PropertyId.Of("_multipliers");

    [Authored] public int loopTime = 1;
    [Authored] public ImageController? imageController;
    [Authored] public SceneNode? waterPfb;
    [Authored] public WaterSetting setting = new();
    public WaterPool? _waterPool;
    public List<Water> waterList = [];
    private SceneNode? _waterParent;
    public IEnumerator? _pourIEnumerator;
    private Routine? _pouring;

    /// <summary>The root node that holds the drops, named after this controller's node; found or made on first use.</summary>
    public SceneNode WaterParent
    {
        get
        {
            if (_waterParent.IsAlive())
            {
                return _waterParent;
            }

            var name = $"DropWaterParticlesID_{Node.InstanceId}";
            SceneNode? found = null;
            foreach (var root in Scenes.Active.Roots)
            {
                if (root.Name == name)
                {
                    found = root;
                }
            }

            return _waterParent = found ?? new SceneNode(name);
        }
        set => _waterParent = value;
    }

    /// <summary>Whether the pour routine is running.</summary>
    public bool IsPouring => _pouring is { IsDone: false };

    public void ResetGame()
    {
        StopAllRoutines();
        CreatorWater();
        if (imageController.IsAlive() && imageController.waterRenderer.IsAlive())
        {
            SetArraysToShader(imageController.waterRenderer.Material);
        }

        _pourIEnumerator = Launch(0);
        _pouring = StartRoutine(_pourIEnumerator);
    }

    public void CreatorWater()
    {
        if (_waterPool is null)
        {
            return;
        }

        var count = System.Math.Max(setting.particleCount, 0);
        while (waterList.Count < count)
        {
            waterList.Add(_waterPool.Pop());
        }

        for (var i = count; i < waterList.Count; i++)
        {
            _waterPool.Push(waterList[i]);
        }

        if (waterList.Count > count)
        {
            waterList.RemoveRange(count, waterList.Count - count);
        }

        var colors = setting.GetColor();
        var layer = LayerOf(setting.particle.layerStr);
        var parent = WaterParent;
        foreach (var water in waterList)
        {
            water.SetOption(parent, setting.particle, colors, layer);
        }
    }

    /// <summary>The pour: after <paramref name="delay"/> seconds, each drop in turn, a pass through them per loop.</summary>
    /// <remarks>
    /// A pass with no drops ends the pour, so that an endless pour of nothing does not spin without waiting. Drops that
    /// <see cref="CreatorWater"/> takes away while the stream pours are skipped.
    /// </remarks>
    public IEnumerator Launch(float delay)
    {
        yield return Wait.Seconds(delay);
        var interval = Wait.Seconds(setting.intervalTime);
        var count = waterList.Count;
        var velocity = -Transform.Up * setting.particle.speed;
        for (var pass = 0; loopTime == -1 || pass < loopTime; pass++)
        {
            if (System.Math.Min(count, waterList.Count) == 0)
            {
                yield break;
            }

            for (var i = 0; i < count && i < waterList.Count; i++)
            {
                if (waterList[i].IsAlive())
                {
                    waterList[i].Inital(Transform.position, velocity);
                }

                yield return interval;
            }
        }
    }

    /// <summary>Goes on with the pour where <see cref="StopPourWater"/> left it.</summary>
    public void ContinuePourWater()
    {
        if (_pourIEnumerator is not null && !IsPouring)
        {
            _pouring = StartRoutine(_pourIEnumerator);
        }
    }

    public void StopPourWater()
    {
        _pouring?.Stop();
        _pouring = null;
    }

    public void SetArraysToShader(Material mat)
    {
        if (setting.mode != WaterMode.Refracting)
        {
            return;
        }

        var refracting = setting.refracting;
        mat.SetArray<Color>(FresnelsId, ConvertToarrayOfSize(ShaderArraySize, new Color(0, 0, 0, 1), refracting.fresnelColor));
        mat.SetArray<float>(CutoffsId, ConvertToarrayOfSize(ShaderArraySize, -1f, refracting.cutAlpha));
        mat.SetArray<float>(MultipliersId, ConvertToarrayOfSize(ShaderArraySize, -1f, refracting.intensity));
    }

    /// <summary>An array of <paramref name="size"/> elements: the arguments first, then <paramref name="nullvalue"/>.</summary>
    public M[] ConvertToarrayOfSize<M>(int size, M nullvalue, params M[] args)
    {
        var array = new M[size];
        for (var i = 0; i < size; i++)
        {
            array[i] = i < args.Length ? args[i] : nullvalue;
        }

        return array;
    }

    protected override void OnStart()
    {
        if (waterPfb.IsAlive())
        {
            _waterPool = new WaterPool(waterPfb);
        }
        else
        {
            EngineLog.Error($"The water controller '{Node.Name}' has no drop template (waterPfb).", this);
        }

        if (setting.playOnAwake)
        {
            ResetGame();
        }
    }

    protected override void OnFrame()
    {
        foreach (var water in waterList)
        {
            if (water.IsAlive() && water.Active)
            {
                water.UpdateLifeTime();
            }
        }
    }

    protected override void OnDestroyed()
    {
        _waterPool?.Destroy();
        _waterPool = null;
        WaterParent.Destroy();
        _waterParent = null;
    }

    private int LayerOf(string text)
    {
        if (int.TryParse(text, out var layer) && layer is >= 0 and < SceneNode.LayerCount)
        {
            return layer;
        }

        EngineLog.Error(
            $"The water controller '{Node.Name}' has no layer '{text}' (particle.layerStr); its drops stay on layer 0.", this);
        return 0;
    }
}
