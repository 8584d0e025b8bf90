// Throw-away stand-ins for types that other branches bring; deleted once they are merged.
#pragma warning disable CS1591, CA1822, IDE1006
using System.Text.Json;
using System.Text.Json.Serialization;
using Engine.Resources;
using Game.Configs.PatternConfigs;

namespace Game.Configs.PatternConfigs
{
    public sealed class GetPrefabsListVisitor
    {
        public List<TextAsset> Visit(RandomPatternsConfig config) => [];
        public List<TextAsset> Visit(EventPatternsConfig config) => [];
        public List<TextAsset> Visit(AnyOfPatternsConfig config) => [];
        public List<TextAsset> Visit(TutorialPatternsConfig config) => [];
    }
}


