using Lumwick.Platform.UI;

namespace Lumwick.Orvu.SimWorld;

/// <summary>A drag that carries another entity, as a crayon is drawn from its box.</summary>
[UnionMember<EntityMoveConf>(3)]
public class ProxyDragConf : EntityMoveConf, ICreateEntityControllerSimple<ProxyDragController>
{
    [Slot(0)] public IProxyDragSelector? proxySelector;

    public override Type MoveType => Type.DragAndDrop;

    public ProxyDragController Create(SWEntity entity) => new(entity);
}

/// <summary>Says how the proxy of a drag is chosen.</summary>
public interface IProxyDragSelector : IUnion<IProxyDragSelector>;

/// <summary>Supplies the proxies of one kind of selector, and learns what became of them.</summary>
public interface IProxyDragSelectProcessor
{
    SWEntity? GetProxy(IProxyDragSelector selector, SWEntity ent);

    void BeginDrag(SWEntity proxy);

    void AcceptDrag(SWEntity proxy);

    /// <summary>The proxy was not used: its drag was undone, or never began.</summary>
    void ResetDrag(SWEntity proxy);
}

/// <summary>Hands every pointer event of its entity on to the move controller of a proxy.</summary>
public class ProxyDragController : EntityMoveControllerBase
{
    private static readonly Dictionary<Type, IProxyDragSelectProcessor> Processors = new()
    {
        [typeof(SpawnerProxyDragSelector)] = new SpawnerProxyDragSelectProcessor(),
    };

    private readonly IProxyDragSelector _selector;
    private readonly IProxyDragSelectProcessor _processor;
    private EntityMoveControllerBase? _proxyDrag;
    private bool _isCarrying;

    public ProxyDragController(SWEntity entity)
        : base(entity)
    {
        var conf = entity.GetMoveConf() as ProxyDragConf
            ?? throw new NullReferenceException($"entity: {entity}的MoveConf不是ProxyDragConf");
        if (conf.proxySelector is not { } selector || !Processors.TryGetValue(selector.GetType(), out var processor))
            throw new NotSupportedException($"找不到和{conf.proxySelector?.GetType()}匹配的IProxyDragSelectProcessor");

        (_selector, _processor) = (selector, processor);
    }

    private EntityMoveControllerBase? ProxyDrag => _proxyDrag?.OwnerEntity.IsInPlay() == true ? _proxyDrag : null;

    public override void Update(TimeSession time) => ProxyDrag?.Update(time);

    protected override void OnMouseDown(PointerEventData eventData)
    {
        // A second finger must not take the proxy out of the first one's hand.
        if (_isCarrying && ProxyDrag is not null)
            return;

        ForgetProxy();
        if (_processor.GetProxy(_selector, _ent) is not { } proxy)
        {
            SimWorldMan.Logger.Error(_ent, $"entity {_ent} 无法获取替身实体");
            return;
        }

        _proxyDrag = proxy.GetController<EntityMoveControllerBase>();
        if (_proxyDrag is null)
        {
            SimWorldMan.Logger.Error(proxy, $"无法在替身对象:{proxy}上找到EntityMoveControllerBase控制器");
            _processor.ResetDrag(proxy);
            return;
        }

        // From the press on: sources share their spare, and another may put it to use before this drag begins.
        SignalBus.Probe<EntityDragResult>(
            EntitySignalHelper.BuildTopic(proxy.InstanceId, EntityEvents.OnDragResult), this, ProxyDragResult);
        _proxyDrag.InvokeMouseDown(eventData);
    }

    protected override void OnMouseUp(PointerEventData? eventData)
    {
        ProxyDrag?.InvokeMouseUp(eventData);
        if (!_isCarrying)
            Conclude(EntityDragResult.Reset);
    }

    protected override void BeginDrag(PointerEventData eventData)
    {
        if (ProxyDrag is not { } drag)
            return;

        _isCarrying = true;
        _processor.BeginDrag(drag.OwnerEntity);
        drag.InvokeBeginDrag(eventData);
    }

    protected override void OnDrag(PointerEventData eventData) => ProxyDrag?.InvokeDrag(eventData);

    protected override void EndDrag(PointerEventData eventData) => ProxyDrag?.InvokeEndDrag(eventData);

    protected override void ResetDrag() => ProxyDrag?.InvokeResetDrag();

    protected override void OnDispose()
    {
        if (_isCarrying)
            ResetDrag();

        ForgetProxy();
    }

    private void ProxyDragResult(SignalTopicInfo topic, EntityDragResult result) => Conclude(result);

    private void Conclude(EntityDragResult result)
    {
        var proxy = ProxyDrag?.OwnerEntity;
        ForgetProxy();
        if (proxy is null)
            return;

        if (result == EntityDragResult.Reset)
            _processor.ResetDrag(proxy);
        else
            _processor.AcceptDrag(proxy);
    }

    private void ForgetProxy()
    {
        _proxyDrag = null;
        _isCarrying = false;
        SignalBus.UnProbe(this);
    }
}
