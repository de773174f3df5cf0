namespace Whisk.Game.Services.Startup;

/// <summary>Receives a consent value: -1 never arrives; 0 unknown or failed, 1 not required, 2 required, 3 obtained.</summary>
public delegate void ConsentCallback(int consent);
