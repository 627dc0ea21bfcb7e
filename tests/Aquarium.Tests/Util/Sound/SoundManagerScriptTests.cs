using Aquarium.Engine;
using Aquarium.Tests.Lua.Bridge;
using Game;

namespace Aquarium.Tests.Util.Sound;

/// <summary>Scripts drive the sound manager through the Lua bridge.</summary>
public sealed class SoundManagerScriptTests : LuaWorld
{
    [Fact]
    public void Script_PlaysASoundThroughTheManager_GetsItsNumber()
    {
        new GameObject("Sound").AddComponent<SoundManager>();
        SoundManager.sourceUUID = 7;
        AudioClip clip = AudioClip.Load("pop", [.. "RIFF"u8, 44, 0, 0, 0, .. "WAVE"u8, .. "fmt "u8, 16, 0, 0, 0, 1, 0, 1, 0,
            0x10, 0x27, 0, 0, 0x10, 0x27, 0, 0, 1, 0, 8, 0, .. "data"u8, 8, 0, 0, 0, 128, 128, 128, 128, 128, 128, 128, 128]);
        Env.Global.Set("clip", clip);

        object?[] results = Env.DoString("""
            local sound = Game.SoundManager.getInstance()
            sound.Volume = 0.5
            local id = sound:PlaySoundClip(clip, 1)
            sound.IsCloseAllSound = true
            return id, sound:PlaySoundClip(clip, 1), sound.Volume
            """);

        Assert.Equal(7L, results[0]);
        Assert.Equal(-1L, results[1]);
        Assert.Equal(0.5, (double)results[2]!, 3);
    }
}
