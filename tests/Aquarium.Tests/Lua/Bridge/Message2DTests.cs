using System.Numerics;
using Aquarium.Engine;
using QXFramework.LuaBridge.Message;

namespace Aquarium.Tests.Lua.Bridge;

public sealed class Message2DTests : LuaWorld
{
    private static CircleCollider2D Circle(string name, float x)
    {
        var go = new GameObject(name);
        go.transform.position = new Vector3(x, 0, 0);
        return go.AddComponent<CircleCollider2D>();
    }

    [Fact]
    public void Collision2DMessage_CirclesMeetStayPart_LuaSubscribersGetTheCollisionInOrder()
    {
        CircleCollider2D host = Circle("host", 0);
        CircleCollider2D fish = Circle("fish", 5);
        Env.Global.Set("host", host.gameObject);
        Env.DoString("""
            events = {}
            local m = QXFramework.LuaBridge.Message.Collision2DMessage.Bind(host)
            m.onCollision2DEnter:Add(function(c) events[#events + 1] = 'enter:' .. c.gameObject.name end)
            m.onCollision2DStay:Add(function(c) events[#events + 1] = 'stay:' .. c.collider.gameObject.name end)
            m.onCollision2DExit:Add(function(c) events[#events + 1] = 'exit:' .. c.gameObject.name end)
            assert(rawequal(QXFramework.LuaBridge.Message.Collision2DMessage.Bind(host), m))
            """);

        Step();
        fish.transform.position = new Vector3(0.5f, 0, 0);
        Step(2);
        fish.transform.position = new Vector3(5, 0, 0);
        Step();

        Assert.Equal(["enter:fish", "stay:fish", "exit:fish"], Events());
        Assert.Single(host.GetComponents<Collision2DMessage>());
    }

    [Fact]
    public void Trigger2DMessage_ColliderEntersAndLeaves_LuaSubscribersGetTheOtherColliderWithoutStay()
    {
        CircleCollider2D zone = Circle("zone", 0);
        zone.isTrigger = true;
        CircleCollider2D fish = Circle("fish", 5);
        Env.Global.Set("zone", zone.gameObject);
        Env.DoString("""
            events = {}
            local m = QXFramework.LuaBridge.Message.Trigger2DMessage.Bind(zone)
            m.onTriggerEnter2D:Add(function(other) events[#events + 1] = 'enter:' .. other.gameObject.name end)
            m.onTriggerExit2D:Add(function(other) events[#events + 1] = 'exit:' .. other.gameObject.name end)
            """);

        Step();
        fish.transform.position = new Vector3(0.5f, 0, 0);
        Step(3);
        fish.transform.position = new Vector3(5, 0, 0);
        Step();

        Assert.Equal(["enter:fish", "exit:fish"], Events());
    }

    [Fact]
    public void ParticleMessage_RunEndsOrStopIsCalled_LuaSubscribersHearEachStop()
    {
        var host = new GameObject("bubbles");
        host.SetActive(false);
        ParticleSystem bubbles = host.AddComponent<ParticleSystem>();
        bubbles.loop = false;
        bubbles.duration = 0.05f;
        bubbles.startLifetime = 0.05f;
        bubbles.emissionRate = 100;
        host.SetActive(true);
        Env.Global.Set("host", host);
        Env.DoString("""
            events = {}
            local m = QXFramework.LuaBridge.Message.ParticleMessage.Bind(host)
            m.onParticleStop:Add(function() events[#events + 1] = 'stop' end)
            assert(rawequal(QXFramework.LuaBridge.Message.ParticleMessage.Bind(host), m))
            """);

        Step(3);
        Assert.Empty(Events());
        Step(3);
        Assert.Equal(["stop"], Events());

        bubbles.Play();
        Step();
        bubbles.Stop();
        Step(5);
        Assert.Equal(["stop", "stop"], Events());
    }
}
