namespace Fletch.Game.Level;

/// <summary>A handler of one of the level hub's events: no arguments, no result.</summary>
public delegate void GameManagerEventHandler();
