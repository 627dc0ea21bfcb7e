using System.Numerics;
using Aquarium.Engine;
using Aquarium.Tests.Lua.Bridge;

namespace Aquarium.Tests.Util.ScrollView;

/// <summary>Scripts fill a list through the Lua bridge.</summary>
public sealed class ScrollViewScriptTests : LuaWorld
{
    [Fact]
    public void Script_SuppliesCountSizeAndFiller_ListShowsTheVisibleRows()
    {
        var view = new GameObject("View");
        view.AddComponent<RectTransform>().sizeDelta = new Vector2(300, 300);
        var content = new GameObject("Content").AddComponent<RectTransform>();
        content.transform.SetParent(view.transform, false);
        content.anchorMin = content.anchorMax = new Vector2(0, 1);
        QXFramework.UI.ScrollView list = view.AddComponent<QXFramework.UI.ScrollView>();
        list.content = content;
        list.itemTemplate = new GameObject("Row").AddComponent<RectTransform>();
        list.poolSize = 4;
        Env.Global.Set("list", list);

        Run("""
            filled = {}
            list:SetItemCountFunc(function() return 40 end)
            list:SetItemSizeFunc(function(i) return System.Numerics.Vector2(300, 100) end)
            list:SetUpdateFunc(function(i, row) filled[#filled + 1] = i end)
            list:UpdateData(true)
            """);

        Assert.Equal(40, list.dataCount);
        Assert.Equal("0,1,2", (string?)Run("return table.concat(filled, ',')"));
    }
}
