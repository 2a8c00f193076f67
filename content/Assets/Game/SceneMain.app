{
 "name": "SceneMain",
 "objects": [
  {
   "id": "camera",
   "name": "MainCamera",
   "position": [
    0,
    1.45,
    7.4
   ],
   "rotation": [
    9,
    180,
    0
   ],
   "behaviours": [
    {
     "type": "Brawnix.Engine.Rendering.Camera",
     "fields": {
      "FieldOfView": 38,
      "NearClipPlane": 0.05,
      "FarClipPlane": 40000
     }
    }
   ]
  },
  {
   "name": "sun",
   "rotation": [
    50,
    150,
    0
   ],
   "behaviours": [
    {
     "type": "Brawnix.Engine.Rendering.DirectionalLight"
    }
   ]
  }
 ]
}
