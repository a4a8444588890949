using System.Globalization;
using System.Text;

namespace Corvane.Runtime.Services.Channel;

/// <summary>
/// The scripts' facts about the player's role and a product, which the publishing channel receives as one fixed JSON
/// text (<see cref="GetJson"/>). All numbers are zero and all texts empty when created.
/// </summary>
[Script("Corvane", AllMembers = true)]
public sealed class ChannelUserInfo
{
    public int ZoneID { get; set; }

    public string? ZoneName { get; set; } = "";

    public int RoleID { get; set; }

    public string? RoleName { get; set; } = "";

    public int RoleLevel { get; set; }

    public int Currency { get; set; }

    public int Diamond { get; set; }

    public int VIP { get; set; }

    public string? GuildName { get; set; } = "";

    public string? UserID { get; set; } = "";

    /// <summary>When the role was made; the channel reads it as a decimal number in quotation marks.</summary>
    public long CreateTime { get; set; }

    public string? ProductName { get; set; } = "";

    public string? ProductDesc { get; set; } = "";

    public string? Ratio { get; set; } = "";

#pragma warning disable IDE1006 // The scripts and the channel know this name in lower case.
    public string? paramStr { get; set; } = "";
#pragma warning restore IDE1006

    public string? RoleCapability { get; set; } = "";

    /// <summary>
    /// The text that the channel's agent parses, byte for byte: the sixteen pairs in a fixed order, each separated by
    /// a comma and a blank, except that no blank follows the "CreateTime" pair. The channel's side was written
    /// against exactly this text, so its spacing is kept as it is.
    /// </summary>
    public string GetJson()
    {
        var json = new StringBuilder(320);
        json.Append('{');
        Number(json, "ZoneID", ZoneID).Append(", ");
        Text(json, "ZoneName", ZoneName).Append(", ");
        Number(json, "RoleID", RoleID).Append(", ");
        Text(json, "RoleName", RoleName).Append(", ");
        Number(json, "RoleLevel", RoleLevel).Append(", ");
        Number(json, "Currency", Currency).Append(", ");
        Number(json, "Diamond", Diamond).Append(", ");
        Number(json, "VIP", VIP).Append(", ");
        Text(json, "GuildName", GuildName).Append(", ");
        Text(json, "UserID", UserID).Append(", ");
        Text(json, "CreateTime", CreateTime.ToString(CultureInfo.InvariantCulture)).Append(',');
        Text(json, "ProductName", ProductName).Append(", ");
        Text(json, "ProductDesc", ProductDesc).Append(", ");
        Text(json, "Ratio", Ratio).Append(", ");
        Text(json, "paramStr", paramStr).Append(", ");
        Text(json, "roleCapability", RoleCapability);
        json.Append('}');
        return json.ToString();
    }

    private static StringBuilder Number(StringBuilder json, string key, int value) =>
        Key(json, key).Append(value.ToString(CultureInfo.InvariantCulture));

    private static StringBuilder Text(StringBuilder json, string key, string? value)
    {
        Key(json, key).Append('"');
        foreach (var c in value ?? "")
        {
            switch (c)
            {
                case '"':
                    json.Append("\\\"");
                    break;
                case '\\':
                    json.Append("\\\\");
                    break;
                case '\b':
                    json.Append("\\b");
                    break;
                case '\f':
                    json.Append("\\f");
                    break;
                case '\n':
                    json.Append("\\n");
                    break;
                case '\r':
                    json.Append("\\r");
                    break;
                case '\t':
                    json.Append("\\t");
                    break;
                case < ' ':
                    json.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    break;
                default:
                    json.Append(c);
                    break;
            }
        }

        return json.Append('"');
    }

    private static StringBuilder Key(StringBuilder json, string key) => json.Append('"').Append(key).Append("\": ");
}
