using System.Text.Json;
using Corvane.Runtime.Services.Channel;

namespace Corvane.Runtime.Tests.Services.Channel;

public sealed class ChannelUserInfoTests
{
    [Fact]
    public void A_fresh_record_gives_the_fixed_text_with_no_blank_before_the_product_name()
    {
        const string expected =
            "{\"ZoneID\": 0, \"ZoneName\": \"\", \"RoleID\": 0, \"RoleName\": \"\", \"RoleLevel\": 0, " +
            "\"Currency\": 0, \"Diamond\": 0, \"VIP\": 0, \"GuildName\": \"\", \"UserID\": \"\", " +
            "\"CreateTime\": \"0\",\"ProductName\": \"\", \"ProductDesc\": \"\", \"Ratio\": \"\", " +
            "\"paramStr\": \"\", \"roleCapability\": \"\"}";

        Assert.Equal(expected, new ChannelUserInfo().GetJson());
    }

    [Fact]
    public void Every_field_is_written_in_order_with_negative_numbers_escapes_and_null_texts_as_empty()
    {
        var info = new ChannelUserInfo
        {
            ZoneID = -3,
            ZoneName = "East 1",
            RoleID = 2_000_000_000,
            RoleName = "Ka\"i\\n\n\t\u0001 龍",
            RoleLevel = 60,
            Currency = -1,
            Diamond = 5,
            VIP = 12,
            GuildName = null,
            UserID = "u/9",
            CreateTime = -1_700_000_000_123,
            ProductName = "Gems",
            ProductDesc = "60 gems",
            Ratio = "1:10",
            paramStr = "a=1&b=2",
            RoleCapability = "98765",
        };
        const string expected =
            "{\"ZoneID\": -3, \"ZoneName\": \"East 1\", \"RoleID\": 2000000000, " +
            "\"RoleName\": \"Ka\\\"i\\\\n\\n\\t\\u0001 龍\", \"RoleLevel\": 60, \"Currency\": -1, " +
            "\"Diamond\": 5, \"VIP\": 12, \"GuildName\": \"\", \"UserID\": \"u/9\", " +
            "\"CreateTime\": \"-1700000000123\",\"ProductName\": \"Gems\", \"ProductDesc\": \"60 gems\", " +
            "\"Ratio\": \"1:10\", \"paramStr\": \"a=1&b=2\", \"roleCapability\": \"98765\"}";

        var json = info.GetJson();

        Assert.Equal(expected, json);
        using var parsed = JsonDocument.Parse(json);
        Assert.Equal(info.RoleName, parsed.RootElement.GetProperty("RoleName").GetString());
        Assert.Equal(16, parsed.RootElement.EnumerateObject().Count());
    }
}
