using Lanekeep.Engine;

namespace Lanekeep.Game;

/// <summary>
/// A column strip: keeps the units standing in it and, once a second, gives the green-belt status to a column
/// filled with six or more leaf defenders of one kind (only while the green-belt passive was taken).
/// </summary>
public sealed class Data_地图列主属性 : Component
{
    public const string 效果名字 = "Buff_绿化带效果";
    public const int 绿化带数量 = 6;
    public const float 绿化带时间 = 3;

    [ContentField("The units standing in the column strip; a full column of one leaf kind earns the green-belt buff.")] public List<Data_单位主属性> 单位集 = new();

    protected override void Start() => InvokeRepeating(nameof(更新_目标集判断), 1, 1);

    protected override void OnTriggerEnter(BoxCollider2D other)
    {
        var unit = other.GameObject.GetComponent<Data_单位主属性>();
        if (unit != null) 单位集.Add(unit);
    }

    protected override void OnTriggerExit(BoxCollider2D other)
    {
        var unit = other.GameObject.GetComponent<Data_单位主属性>();
        if (unit != null) 单位集.Remove(unit);
    }

    public void 更新_目标集判断()
    {
        float speed = Manager_游戏管理器.当前游戏速度;
        if (speed <= 0) return;
        var ui = 战场界面.当前;
        if (ui == null || !ui.被动技能_绿化带 || 单位集.Count == 0) return;

        // One kind only: the first leaf unit names it, a leaf unit of another kind ends the count.
        var same = new List<Data_单位主属性>();
        string? kind = null;
        foreach (var u in 单位集)
        {
            if (!u.IsAlive() || !u.标签_绿叶) continue;
            if (same.Count == 0) kind = u.属性_名字;
            else if (u.属性_名字 != kind) break;
            same.Add(u);
        }
        if (same.Count < 绿化带数量) return;

        var effect = GameObject.World.Assets.Load<GameObject>(效果名字);
        foreach (var u in same)
        {
            if (u.状态_Buff_绿化带 <= 0 && effect != null)
            {
                var go = GameObject.World.Instantiate(effect, u.Transform.Position, 0f);
                var buff = go.GetComponent<Buff_绿化带效果>();
                if (buff != null) buff.Data_主属性 = u;
            }
            输出.输出_状态(u, "绿化带", 绿化带时间);
        }
    }
}
