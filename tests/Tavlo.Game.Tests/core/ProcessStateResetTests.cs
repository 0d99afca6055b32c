using System.Reflection;
using System.Runtime.CompilerServices;
using Tavlo.Engine.Graphics;
using Tavlo.Engine.Objects;

namespace Tavlo.Game.Tests;

[Collection(GameStaticsCollection.Name)]
public sealed class ProcessStateResetTests
{
    [Fact]
    public void ResetPutsBackEveryStaticThatAGameSessionChanged()
    {
        GameRuntime.ResetProcessState();
        var before = Snapshot();

        using (var world = new GameWorld(0.01f, plainScenes: true))
        {
            world.Open(SceneName.MAP);
            world.Host.StepSeconds(0.1f);
            AppModel.getInstance()!.init();
            CommonData.s_ServantIdTaking = 12;
            CommonData.LastTutorialIndex = 3;
            CommonData.IsEndTutorial = true;
            CommonData.IsAgreeTerm = true;
            _ = Config.LINK_RESOURCE_CONFIG;
            GameManager.getInstance()!.mScaleTime = 0.5f;
            FadeLayer.ShowFade(1, Color.White, null, autoDestroy: false);
            SceneUtils.loadScene(SceneName.LIST_SERVANT, 0.5f, null);
            world.Host.StepSeconds(1.5f);
            world.Engine.Shutdown();
        }
        GameRuntime.ResetProcessState();

        var after = Snapshot();
        var changed = before.Keys.Where(k => !Equals(before[k], after[k])).Select(k => $"{k}: {before[k]} → {after[k]}").ToList();
        Assert.True(changed.Count == 0, "Not reset: " + string.Join("; ", changed));
        Assert.Equal(SceneName.MAP, LoadingScene.sNextScene);
        Assert.Equal("", SceneUtils.LastSceneName);
    }

    /// <summary>Every static field of the game's types (singletons closed over each model), as a comparable value.</summary>
    private static Dictionary<string, object?> Snapshot()
    {
        var assembly = typeof(GameSetup).Assembly;
        // Compiler-made types only cache lambdas.
        var types = assembly.GetTypes().Where(t => !t.ContainsGenericParameters && !t.IsDefined(typeof(CompilerGeneratedAttribute))).ToList();
        foreach (var model in assembly.GetTypes().Where(t => !t.IsAbstract && !t.ContainsGenericParameters && DerivesFromSingleton(t)))
        {
            for (var t = model.BaseType; t is not null && t != typeof(Behaviour); t = t.BaseType)
                types.Add(t);
        }
        var values = new Dictionary<string, object?>();
        foreach (var type in types.Distinct())
        {
            RuntimeHelpers.RunClassConstructor(type.TypeHandle);
            foreach (var field in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (field.IsLiteral || field.IsInitOnly)
                    continue;
                values[$"{type.Name}.{field.Name}"] = Comparable(field.GetValue(null));
            }
        }
        return values;
    }

    private static object? Comparable(object? value) => value switch
    {
        null => null,
        string or ValueType => value,
        System.Collections.ICollection items => $"{items.GetType().Name} of {items.Count}",
        _ => "object of " + value.GetType().Name,
    };

    private static bool DerivesFromSingleton(Type type)
    {
        for (var t = type.BaseType; t is not null; t = t.BaseType)
        {
            if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(Singleton<>))
                return true;
        }
        return false;
    }
}
