/*
 * Checks the size limit and the recycle path of SimpleObjPool with StringBuilder items, reading
 * the in-use and idle counts from its ToString text.
 */
using System.Text;
using QXFramework.UI;

namespace Aquarium.Tests.Core.Pool;

public class SimpleObjPoolTests
{
    [Fact]
    public void Recycle_MoreThanTheSize_KeepsOnlyTheSize()
    {
        var pool = new SimpleObjPool<StringBuilder>(1, null, null);
        StringBuilder first = pool.Get();
        StringBuilder second = pool.Get();
        Assert.Equal("SimpleObjPool: item=[System.Text.StringBuilder], inUse=[2], restInPool=[0/1] ", pool.ToString());

        pool.Recycle(first);
        pool.Recycle(second);

        // Both items leave the in-use count, though only one fits: 2 out and 2 back leave 0 in use
        // and 1 of 1 stored.
        Assert.Equal("SimpleObjPool: item=[System.Text.StringBuilder], inUse=[0], restInPool=[1/1] ", pool.ToString());
        Assert.Same(first, pool.Get());
    }

    [Fact]
    public void Get_AfterRecycle_ReturnsResetItemFromTheMaker()
    {
        int made = 0;
        var pool = new SimpleObjPool<StringBuilder>(4, sb => sb.Clear(), () => { made++; return new StringBuilder("new"); });
        StringBuilder item = pool.Get();
        item.Append(" used");

        pool.Recycle(item);
        StringBuilder again = pool.Get();

        Assert.Same(item, again);
        // The text was "new used" and the reset callback cleared it. "new" does not return,
        // because the maker ran only for the first Get.
        Assert.Equal("", again.ToString());
        Assert.Equal(1, made);
    }
}
