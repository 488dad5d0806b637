using Lanekeep.Engine;

namespace Lanekeep.Game;

/// <summary>
/// A row strip: tells every unit entering it its row number, registers it in that row's registry and moves
/// it to its faction's row layer. Row strips only meet the plain unit layers, so a unit is claimed once.
/// </summary>
public sealed class Data_地图行主属性 : Component
{
    [ContentField("Row number the strip gives every unit entering it, from 1.", Min = 1, Max = 6)] public int 序号 = 1;

    protected override void OnTriggerEnter(BoxCollider2D other)
    {
        var go = other.GameObject;
        // A walker's body is taller than a row and reaches into the strip above; the row is where its feet are.
        var box = GetComponent<BoxCollider2D>();
        if (box != null)
        {
            var (min, max) = box.WorldBounds();
            float feet = go.Transform.Position.Y;
            if (feet < min.Y || feet > max.Y) return;
        }
        // Two strips entered in one step: the first moved the unit to a row layer, which rows no longer meet.
        if (!GameObject.World.Physics.LayersCollide(GameObject.Layer, go.Layer)) return;

        var unit = go.GetComponent<Data_单位主属性>();
        if (unit != null)
        {
            var gm = Manager_游戏管理器.GetManager;
            if (gm.IsAlive()) gm.单位集_添加(序号, unit);
            unit.判断_行 = 序号;
            if (go.Layer == (int)单位_阵营.单位阵营2) go.Layer = (int)单位_阵营.单位行阵营2;
            else if (go.Layer == (int)单位_阵营.单位阵营1) go.Layer = (int)单位_阵营.单位行阵营1;
        }
        foreach (var record in go.GetComponents<I行号记录>()) record.判断_行 = 序号;
    }
}
