namespace Whisk.Game; internal static class Placeholder {}
