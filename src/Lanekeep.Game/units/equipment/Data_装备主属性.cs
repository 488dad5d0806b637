using Lanekeep.Engine;

namespace Lanekeep.Game;

/// <summary>
/// A piece of equipment fitted to a defender: it follows its carrier and removes itself as soon as the carrier
/// is gone or wears another piece. Its kind behaviour holds the carrier's flag while it exists.
/// </summary>
public sealed class Data_装备主属性 : Component, I装备绑定
{
    [ContentField("The carrier's record, bound by the card that fits the piece.")] public Data_单位主属性? Data_主属性;

    [ContentField("\"Wyndle\", \"Quenlet\", \"Lisseth\" or \"Nardle\": the card's unit name.")] public string? 属性_名字;

    Data_单位主属性? I装备绑定.Data_主属性 { get => Data_主属性; set => Data_主属性 = value; }

    protected override void Update()
    {
        var c = Data_主属性;
        if (!c.IsAlive() || c.装备_名字 != 属性_名字)
        {
            GameObject.World.Destroy(GameObject);
            return;
        }
        Transform.Position = c.Transform.Position;
    }
}
