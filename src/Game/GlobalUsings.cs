global using System;
global using System.Collections.Generic;
global using System.Numerics;
global using Engine;
global using Engine.Tweening;
global using Object = Engine.GameObject;
global using Random = Engine.Random;
