// The harness drives the whole game, as its scene builders do.
global using Busline.Game.Ads;
global using Busline.Game.Content;
global using Busline.Game.Data;
global using Busline.Game.Driving;
global using Busline.Game.Guide;
global using Busline.Game.Menu;
global using Busline.Game.Objectives;
global using Busline.Game.Scenes;
global using Busline.Game.Startup;
global using Busline.Game.State;
global using Busline.Game.Tools;
global using Busline.Platform;
global using Busline.Platform.Ads;
