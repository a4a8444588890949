namespace Corvane.Runtime.DevTools.Gui;

/// <summary>
/// The GM commands that the GM view and the console panel offer without the scripts' table: a button's label, the
/// commands it puts into the command field one after another, and whether it also sends them at once.
/// </summary>
internal static class GmCommands
{
    public const string Restart = "/cmd restart";
    public const string LuaDebug = "/cmd luadebug";

    public static readonly Entry GmList = new("Gmlist", "/cmd gmlist 4");
    public static readonly Entry AddItem = new("GmAdditem", "/gm additem:101 1 0");
    public static readonly Entry NextState = new("GmActiveNextState", "/gm activitynextstate:5");
    public static readonly Entry QuickItem = new("GM获得", "/cmd quickitem");
    public static readonly Entry AutoBattleOff = new("关闭自动挂机", ["/cmd guaji off"], SendAtOnce: true);
    public static readonly Entry ClearMoney = new("清空货币", "/gm decmoney:9999999999");
    public static readonly Entry SetVip = new("设置VIP", "/gm setvip:12");
    public static readonly Entry AddMoney = new("加钱", "/gm addmoney:9999999999");
    public static readonly Entry TopUp = new("充值", "/gm addchongzhi:9999999999");
    public static readonly Entry ClearBag = new("清空背包", "/gm clearbag:");
    public static readonly Entry RaiseAttack = new("增加攻击力", "/gm changegongji:9999999999");
    public static readonly Entry ChangeClass = new("转职", "/gm zhuanzhi:");
    public static readonly Entry InsertLua = new("热执行代码", "/cmd InsertLua ");
    public static readonly Entry AddLevels = new("加等级", "/gm setrolelevel:300");
    public static readonly Entry TechPoints = new("加科技点", "/gm xingchen:1 1000");
    public static readonly Entry TechCoins = new("加科技币", "/gm xingchen:2 1000");
    public static readonly Entry ResetDayCount = new("resetdaycount", "/gm resetdaycount:");
    public static readonly Entry AddDay = new("addday", "/gm addday:");
    public static readonly Entry HotUpdate = new("服务器热更新", "/gm hotupdate:");
    public static readonly Entry TierFifteen = new("一键获取本职业15阶装备", "/cmd fifteenthqeuip");
    public static readonly Entry JumpQuest = new("跳任务", "/gm jumptotrunk:1880");

    public static readonly Entry BeastGear = new("添加6件神兽装备",
    [
        "/gm additem:22544 1 0", "/gm additem:22550 1 0", "/gm additem:22556 1 0", "/gm additem:22562 1 0",
        "/gm additem:22568 1 0", "/gm additem:23626 1 0",
    ]);

    /// <summary>The GM view's rows; "清理缓存" follows them in a row of its own.</summary>
    public static readonly Entry[][] GmViewRows =
    [
        [GmList, AddItem, NextState, QuickItem, AutoBattleOff],
        [ClearMoney, SetVip, TopUp, ClearBag, RaiseAttack],
        [ChangeClass, InsertLua],
        [AddLevels, TechPoints, TechCoins, ResetDayCount, AddDay, HotUpdate],
        [TierFifteen, JumpQuest, BeastGear],
    ];

    /// <summary>The console panel's rows; its fifth row has the two class-gear buttons of its own.</summary>
    public static readonly Entry[][] ConsoleRows =
    [
        [GmList, AddItem, NextState, QuickItem],
        [ClearMoney, SetVip, AddMoney, TopUp, ClearBag, RaiseAttack],
        [ChangeClass, InsertLua],
        [AddLevels, TechPoints, TechCoins, ResetDayCount, AddDay, HotUpdate],
    ];

    /// <summary>Tier-15 gear of the male classes, put after <c>ZhuanZhi</c>'s two commands.</summary>
    public static readonly Entry MaleGear = new("男职业一键获取15阶装备", ClassGear(189, 1189, 2189, 3189, 4189, 5189));

    public static readonly Entry FemaleGear = new("女职业一键获取15阶装备", ClassGear(389, 1389, 2389, 3389, 4389, 5389));

    /// <summary>The ten item commands of one class set: the six given ids, then the four shared by both sets.</summary>
    private static string[] ClassGear(params int[] own)
    {
        int[] shared = [6189, 7189, 8189, 9189];
        return [.. own.Concat(shared).Select(id => $"/gm additem:{id.ToString(System.Globalization.CultureInfo.InvariantCulture)} 1 0")];
    }

    /// <summary>A button of a fixed list.</summary>
    public sealed record Entry(string Label, string[] Commands, bool SendAtOnce = false)
    {
        public Entry(string label, string command)
            : this(label, [command])
        {
        }

        /// <summary>
        /// Puts the commands into the field one after another, so the last stays there, and sends each at once when
        /// the button says so.
        /// </summary>
        public string Press(string field)
        {
            foreach (var command in Commands)
            {
                field = command;
                if (SendAtOnce)
                    GameRootCommands.ExecuteGm(command);
            }

            return field;
        }
    }
}

/// <summary>Where the developer views send commands: the live root object, when there is one.</summary>
internal static class GameRootCommands
{
    public static void ExecuteGm(string command) => Core.Host.GameRoot.Instance?.ExecuteGm(command);
}
