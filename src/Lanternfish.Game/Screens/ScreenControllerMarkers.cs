using Lanternfish.Engine;

namespace Lanternfish.Game.Screens;

/// <summary>A component that screen templates may carry; it has no fields and does nothing.</summary>
public sealed class ScreenControllerAddButton : Component
{
}

/// <summary>A component that screen templates may carry; it has no fields and does nothing.</summary>
public sealed class ScreenControllerShikakeTakasaAwase : Component
{
}
