{
 "name": "SceneLaunch",
 "objects": [
  {
   "id": "main",
   "name": "Main",
   "behaviours": [
    {
     "type": "Brawnix.core.Main",
     "fields": {
      "readyObject": {
       "$ref": "ready"
      },
      "readyWordObject": {
       "$ref": "readyWord"
      },
      "earthObject": {
       "$ref": "earth"
      }
     }
    }
   ],
   "children": [
    {
     "id": "ready",
     "name": "readyStage",
     "scale": 0.001,
     "children": [
      {
       "name": "earth",
       "children": [
        {
         "name": "globe",
         "behaviours": [
          {
           "type": "MeshRenderer",
           "fields": {
            "Mesh": {
             "name": "globe",
             "parts": [
              {
               "shape": "sphere",
               "color": "#4CC3FF",
               "smooth": true,
               "size": [
                2,
                2,
                2
               ],
               "segments": 28,
               "rings": 20
              },
              {
               "shape": "sphere",
               "position": [
                0.1935,
                0.9531,
                -0.1561
               ],
               "rotation": [
                350.8797,
                0.9184,
                348.524
               ],
               "color": "#5FD068",
               "size": [
                0.55,
                0.08,
                0.44
               ],
               "segments": 9,
               "rings": 5
              },
              {
               "shape": "sphere",
               "position": [
                -0.079,
                0.9783,
                -0.0832
               ],
               "rotation": [
                355.1563,
                359.8046,
                4.6185
               ],
               "color": "#3FAE4F",
               "size": [
                0.55,
                0.08,
                0.44
               ],
               "segments": 9,
               "rings": 5
              },
              {
               "shape": "sphere",
               "position": [
                -0.1492,
                0.9696,
                0.0882
               ],
               "rotation": [
                5.135,
                0.3929,
                8.7458
               ],
               "color": "#7ED957",
               "size": [
                0.55,
                0.08,
                0.44
               ],
               "segments": 9,
               "rings": 5
              },
              {
               "shape": "sphere",
               "position": [
                0.2274,
                0.9577,
                0.0354
               ],
               "rotation": [
                2.0574,
                359.759,
                346.641
               ],
               "color": "#F6D58E",
               "size": [
                0.55,
                0.08,
                0.44
               ],
               "segments": 9,
               "rings": 5
              },
              {
               "shape": "sphere",
               "position": [
                -0.4564,
                0.4891,
                0.723
               ],
               "rotation": [
                47.2255,
                19.5494,
                43.0172
               ],
               "color": "#5FD068",
               "size": [
                0.4626,
                0.08,
                0.3701
               ],
               "segments": 9,
               "rings": 5
              },
              {
               "shape": "sphere",
               "position": [
                0.668,
                0.6753,
                -0.2609
               ],
               "rotation": [
                344.643,
                6.3439,
                315.3109
               ],
               "color": "#3FAE4F",
               "size": [
                0.351,
                0.08,
                0.2808
               ],
               "segments": 9,
               "rings": 5
              },
              {
               "shape": "sphere",
               "position": [
                0.1369,
                0.8874,
                -0.405
               ],
               "rotation": [
                335.7246,
                1.8895,
                351.2308
               ],
               "color": "#7ED957",
               "size": [
                0.3052,
                0.08,
                0.2442
               ],
               "segments": 9,
               "rings": 5
              },
              {
               "shape": "sphere",
               "position": [
                0.981,
                0.051,
                -0.0727
               ],
               "rotation": [
                355.7689,
                4.0172,
                272.9738
               ],
               "color": "#F6D58E",
               "size": [
                0.2719,
                0.08,
                0.2175
               ],
               "segments": 9,
               "rings": 5
              },
              {
               "shape": "sphere",
               "position": [
                -0.5227,
                0.7334,
                -0.399
               ],
               "rotation": [
                336.1061,
                352.2559,
                35.4769
               ],
               "color": "#5FD068",
               "size": [
                0.261,
                0.08,
                0.2088
               ],
               "segments": 9,
               "rings": 5
              },
              {
               "shape": "sphere",
               "position": [
                0.7146,
                0.6635,
                -0.1389
               ],
               "rotation": [
                351.8931,
                3.5401,
                312.8769
               ],
               "color": "#3FAE4F",
               "size": [
                0.3555,
                0.08,
                0.2844
               ],
               "segments": 9,
               "rings": 5
              },
              {
               "shape": "sphere",
               "position": [
                0.4041,
                0.3625,
                -0.8219
               ],
               "rotation": [
                303.4459,
                26.9994,
                311.8982
               ],
               "color": "#7ED957",
               "size": [
                0.3889,
                0.08,
                0.3111
               ],
               "segments": 9,
               "rings": 5
              },
              {
               "shape": "sphere",
               "position": [
                -0.5738,
                0.7007,
                0.3874
               ],
               "rotation": [
                23.1577,
                8.3717,
                39.3142
               ],
               "color": "#F6D58E",
               "size": [
                0.4029,
                0.08,
                0.3223
               ],
               "segments": 9,
               "rings": 5
              },
              {
               "shape": "sphere",
               "position": [
                0.2724,
                0.9144,
                -0.2447
               ],
               "rotation": [
                345.6128,
                2.1086,
                343.409
               ],
               "color": "#5FD068",
               "size": [
                0.4778,
                0.08,
                0.3823
               ],
               "segments": 9,
               "rings": 5
              },
              {
               "shape": "sphere",
               "position": [
                -0.5482,
                0.475,
                -0.6664
               ],
               "rotation": [
                317.4291,
                339.8227,
                49.0915
               ],
               "color": "#3FAE4F",
               "size": [
                0.3713,
                0.08,
                0.2971
               ],
               "segments": 9,
               "rings": 5
              },
              {
               "shape": "sphere",
               "position": [
                0.8807,
                0.2044,
                -0.391
               ],
               "rotation": [
                336.6138,
                18.6745,
                283.069
               ],
               "color": "#7ED957",
               "size": [
                0.3195,
                0.08,
                0.2556
               ],
               "segments": 9,
               "rings": 5
              },
              {
               "shape": "sphere",
               "position": [
                -0.8606,
                -0.3373,
                -0.3404
               ],
               "rotation": [
                339.7853,
                330.7082,
                111.4037
               ],
               "color": "#F6D58E",
               "size": [
                0.4791,
                0.08,
                0.3833
               ],
               "segments": 9,
               "rings": 5
              },
              {
               "shape": "sphere",
               "position": [
                0.5622,
                0.4142,
                0.6947
               ],
               "rotation": [
                44.8546,
                336.4374,
                306.3809
               ],
               "color": "#5FD068",
               "size": [
                0.3826,
                0.08,
                0.3061
               ],
               "segments": 9,
               "rings": 5
              },
              {
               "shape": "sphere",
               "position": [
                0.1961,
                0.9253,
                0.2751
               ],
               "rotation": [
                16.2152,
                358.2897,
                348.0368
               ],
               "color": "#3FAE4F",
               "size": [
                0.3519,
                0.08,
                0.2815
               ],
               "segments": 9,
               "rings": 5
              },
              {
               "shape": "sphere",
               "position": [
                -0.7237,
                0.1309,
                -0.6553
               ],
               "rotation": [
                318.2961,
                324.6987,
                79.7483
               ],
               "color": "#7ED957",
               "size": [
                0.2889,
                0.08,
                0.2311
               ],
               "segments": 9,
               "rings": 5
              },
              {
               "shape": "sphere",
               "position": [
                0.046,
                0.8684,
                -0.4626
               ],
               "rotation": [
                331.9894,
                0.7568,
                356.9665
               ],
               "color": "#F6D58E",
               "size": [
                0.473,
                0.08,
                0.3784
               ],
               "segments": 9,
               "rings": 5
              },
              {
               "shape": "sphere",
               "position": [
                -0.5699,
                0.5914,
                0.5438
               ],
               "rotation": [
                33.5119,
                13.851,
                43.9413
               ],
               "color": "#5FD068",
               "size": [
                0.4975,
                0.08,
                0.398
               ],
               "segments": 9,
               "rings": 5
              },
              {
               "shape": "sphere",
               "position": [
                0.5703,
                0.3824,
                -0.7062
               ],
               "rotation": [
                314.1962,
                25.4012,
                303.8422
               ],
               "color": "#3FAE4F",
               "size": [
                0.3682,
                0.08,
                0.2946
               ],
               "segments": 9,
               "rings": 5
              },
              {
               "shape": "sphere",
               "position": [
                0.5898,
                0.7676,
                -0.1821
               ],
               "rotation": [
                349.3441,
                3.6303,
                322.4626
               ],
               "color": "#7ED957",
               "size": [
                0.3855,
                0.08,
                0.3084
               ],
               "segments": 9,
               "rings": 5
              },
              {
               "shape": "sphere",
               "position": [
                -0.4544,
                -0.8281,
                -0.2793
               ],
               "rotation": [
                343.5258,
                301.0909,
                151.2446
               ],
               "color": "#F6D58E",
               "size": [
                0.3985,
                0.08,
                0.3188
               ],
               "segments": 9,
               "rings": 5
              },
              {
               "shape": "sphere",
               "position": [
                -0.6261,
                -0.143,
                0.7468
               ],
               "rotation": [
                49.3076,
                59.848,
                102.8621
               ],
               "color": "#5FD068",
               "size": [
                0.4338,
                0.08,
                0.347
               ],
               "segments": 9,
               "rings": 5
              },
              {
               "shape": "sphere",
               "position": [
                0.6827,
                -0.2235,
                -0.674
               ],
               "rotation": [
                316.825,
                57.2587,
                251.8721
               ],
               "color": "#3FAE4F",
               "size": [
                0.4527,
                0.08,
                0.3622
               ],
               "segments": 9,
               "rings": 5
              },
              {
               "shape": "cone",
               "position": [
                -0.6607,
                0.6539,
                0.4883
               ],
               "rotation": [
                27.7123,
                11.7531,
                45.2993
               ],
               "color": "#2E8B3E",
               "radius": 0.045,
               "height": 0.12,
               "segments": 6
              },
              {
               "shape": "box",
               "position": [
                -0.6293,
                0.6227,
                0.465
               ],
               "rotation": [
                27.7123,
                11.7531,
                45.2993
               ],
               "color": "#FFB4A2",
               "size": [
                0.06,
                0.05,
                0.05
               ]
              },
              {
               "shape": "cone",
               "position": [
                0.7613,
                -0.1839,
                0.6993
               ],
               "rotation": [
                41.7591,
                308.2924,
                256.4188
               ],
               "color": "#2E8B3E",
               "radius": 0.045,
               "height": 0.12,
               "segments": 6
              },
              {
               "shape": "box",
               "position": [
                0.7251,
                -0.1752,
                0.666
               ],
               "rotation": [
                41.7591,
                308.2924,
                256.4188
               ],
               "color": "#FFD6A5",
               "size": [
                0.06,
                0.05,
                0.05
               ]
              },
              {
               "shape": "cone",
               "position": [
                -0.5924,
                -0.6331,
                -0.5923
               ],
               "rotation": [
                325.6638,
                283.9262,
                136.9015
               ],
               "color": "#2E8B3E",
               "radius": 0.045,
               "height": 0.12,
               "segments": 6
              },
              {
               "shape": "box",
               "position": [
                -0.5642,
                -0.6029,
                -0.564
               ],
               "rotation": [
                325.6638,
                283.9262,
                136.9015
               ],
               "color": "#FDFFB6",
               "size": [
                0.06,
                0.05,
                0.05
               ]
              },
              {
               "shape": "cone",
               "position": [
                -0.1017,
                -1.0446,
                0.0302
               ],
               "rotation": [
                1.6506,
                33.0406,
                174.439
               ],
               "color": "#2E8B3E",
               "radius": 0.045,
               "height": 0.12,
               "segments": 6
              },
              {
               "shape": "box",
               "position": [
                -0.0969,
                -0.9949,
                0.0288
               ],
               "rotation": [
                1.6506,
                33.0406,
                174.439
               ],
               "color": "#CAFFBF",
               "size": [
                0.06,
                0.05,
                0.05
               ]
              },
              {
               "shape": "cone",
               "position": [
                -0.4006,
                -0.3283,
                -0.9134
               ],
               "rotation": [
                299.5579,
                258.2009,
                129.3346
               ],
               "color": "#2E8B3E",
               "radius": 0.045,
               "height": 0.12,
               "segments": 6
              },
              {
               "shape": "box",
               "position": [
                -0.3815,
                -0.3127,
                -0.8699
               ],
               "rotation": [
                299.5579,
                258.2009,
                129.3346
               ],
               "color": "#9BF6FF",
               "size": [
                0.06,
                0.05,
                0.05
               ]
              },
              {
               "shape": "cone",
               "position": [
                -0.7736,
                -0.2296,
                -0.6718
               ],
               "rotation": [
                320.2242,
                308.2773,
                106.5329
               ],
               "color": "#2E8B3E",
               "radius": 0.045,
               "height": 0.12,
               "segments": 6
              },
              {
               "shape": "box",
               "position": [
                -0.7368,
                -0.2187,
                -0.6398
               ],
               "rotation": [
                320.2242,
                308.2773,
                106.5329
               ],
               "color": "#A0C4FF",
               "size": [
                0.06,
                0.05,
                0.05
               ]
              },
              {
               "shape": "cone",
               "position": [
                0.6479,
                0.7799,
                -0.2728
               ],
               "rotation": [
                344.9426,
                5.4658,
                320.2828
               ],
               "color": "#2E8B3E",
               "radius": 0.045,
               "height": 0.12,
               "segments": 6
              },
              {
               "shape": "box",
               "position": [
                0.6171,
                0.7428,
                -0.2598
               ],
               "rotation": [
                344.9426,
                5.4658,
                320.2828
               ],
               "color": "#BDB2FF",
               "size": [
                0.06,
                0.05,
                0.05
               ]
              },
              {
               "shape": "cone",
               "position": [
                -0.7058,
                -0.5568,
                -0.5425
               ],
               "rotation": [
                328.89,
                300.2739,
                128.2714
               ],
               "color": "#2E8B3E",
               "radius": 0.045,
               "height": 0.12,
               "segments": 6
              },
              {
               "shape": "box",
               "position": [
                -0.6722,
                -0.5303,
                -0.5167
               ],
               "rotation": [
                328.89,
                300.2739,
                128.2714
               ],
               "color": "#FFB4A2",
               "size": [
                0.06,
                0.05,
                0.05
               ]
              },
              {
               "shape": "cone",
               "position": [
                0.786,
                0.0142,
                -0.696
               ],
               "rotation": [
                318.4786,
                40.8378,
                271.0382
               ],
               "color": "#2E8B3E",
               "radius": 0.045,
               "height": 0.12,
               "segments": 6
              },
              {
               "shape": "box",
               "position": [
                0.7486,
                0.0136,
                -0.6629
               ],
               "rotation": [
                318.4786,
                40.8378,
                271.0382
               ],
               "color": "#FFD6A5",
               "size": [
                0.06,
                0.05,
                0.05
               ]
              }
             ]
            }
           }
          }
         ]
        },
        {
         "name": "clouds",
         "behaviours": [
          {
           "type": "MeshRenderer",
           "fields": {
            "Mesh": {
             "name": "clouds",
             "parts": [
              {
               "shape": "sphere",
               "position": [
                1.22,
                0,
                0
               ],
               "color": "#FFFFFF",
               "smooth": true,
               "size": [
                0.18,
                0.18,
                0.18
               ],
               "segments": 8,
               "rings": 6
              },
              {
               "shape": "sphere",
               "position": [
                1.22,
                0.01,
                -0.08
               ],
               "color": "#FFFFFF",
               "smooth": true,
               "size": [
                0.13,
                0.13,
                0.13
               ],
               "segments": 8,
               "rings": 6
              },
              {
               "shape": "sphere",
               "position": [
                0.7607,
                0.3412,
                0.9538
               ],
               "color": "#FFFFFF",
               "smooth": true,
               "size": [
                0.18,
                0.18,
                0.18
               ],
               "segments": 8,
               "rings": 6
              },
              {
               "shape": "sphere",
               "position": [
                0.8232,
                0.3512,
                0.904
               ],
               "color": "#FFFFFF",
               "smooth": true,
               "size": [
                0.13,
                0.13,
                0.13
               ],
               "segments": 8,
               "rings": 6
              },
              {
               "shape": "sphere",
               "position": [
                -0.2715,
                -0.1519,
                1.1894
               ],
               "color": "#FFFFFF",
               "smooth": true,
               "size": [
                0.18,
                0.18,
                0.18
               ],
               "segments": 8,
               "rings": 6
              },
              {
               "shape": "sphere",
               "position": [
                -0.1935,
                -0.1419,
                1.2072
               ],
               "color": "#FFFFFF",
               "smooth": true,
               "size": [
                0.13,
                0.13,
                0.13
               ],
               "segments": 8,
               "rings": 6
              },
              {
               "shape": "sphere",
               "position": [
                -1.0992,
                -0.2736,
                0.5293
               ],
               "color": "#FFFFFF",
               "smooth": true,
               "size": [
                0.18,
                0.18,
                0.18
               ],
               "segments": 8,
               "rings": 6
              },
              {
               "shape": "sphere",
               "position": [
                -1.0645,
                -0.2636,
                0.6014
               ],
               "color": "#FFFFFF",
               "smooth": true,
               "size": [
                0.13,
                0.13,
                0.13
               ],
               "segments": 8,
               "rings": 6
              },
              {
               "shape": "sphere",
               "position": [
                -1.0992,
                0.2736,
                -0.5293
               ],
               "color": "#FFFFFF",
               "smooth": true,
               "size": [
                0.18,
                0.18,
                0.18
               ],
               "segments": 8,
               "rings": 6
              },
              {
               "shape": "sphere",
               "position": [
                -1.1339,
                0.2836,
                -0.4573
               ],
               "color": "#FFFFFF",
               "smooth": true,
               "size": [
                0.13,
                0.13,
                0.13
               ],
               "segments": 8,
               "rings": 6
              },
              {
               "shape": "sphere",
               "position": [
                -0.2715,
                0.1519,
                -1.1894
               ],
               "color": "#FFFFFF",
               "smooth": true,
               "size": [
                0.18,
                0.18,
                0.18
               ],
               "segments": 8,
               "rings": 6
              },
              {
               "shape": "sphere",
               "position": [
                -0.3495,
                0.1619,
                -1.1716
               ],
               "color": "#FFFFFF",
               "smooth": true,
               "size": [
                0.13,
                0.13,
                0.13
               ],
               "segments": 8,
               "rings": 6
              },
              {
               "shape": "sphere",
               "position": [
                0.7607,
                -0.3412,
                -0.9538
               ],
               "color": "#FFFFFF",
               "smooth": true,
               "size": [
                0.18,
                0.18,
                0.18
               ],
               "segments": 8,
               "rings": 6
              },
              {
               "shape": "sphere",
               "position": [
                0.6981,
                -0.3312,
                -1.0037
               ],
               "color": "#FFFFFF",
               "smooth": true,
               "size": [
                0.13,
                0.13,
                0.13
               ],
               "segments": 8,
               "rings": 6
              }
             ]
            }
           }
          }
         ]
        }
       ],
       "id": "earth",
       "position": [
        0,
        -1600.0,
        0
       ],
       "scale": 1600.0
      },
      {
       "id": "readyWord",
       "name": "readyWord",
       "behaviours": [
        {
         "type": "MeshRenderer",
         "fields": {
          "Mesh": {
           "name": "readyStars",
           "parts": [
            {
             "shape": "prism",
             "points": [
              [
               0.0,
               0.16
              ],
              [
               -0.0423,
               0.0582
              ],
              [
               -0.1522,
               0.0494
              ],
              [
               -0.0685,
               -0.0222
              ],
              [
               -0.094,
               -0.1294
              ],
              [
               -0.0,
               -0.072
              ],
              [
               0.094,
               -0.1294
              ],
              [
               0.0685,
               -0.0222
              ],
              [
               0.1522,
               0.0494
              ],
              [
               0.0423,
               0.0582
              ]
             ],
             "height": 0.04,
             "position": [
              -750.0,
              1550.0,
              100.0
             ],
             "scale": [
              1000.0,
              1000.0,
              1000.0
             ],
             "color": "#FFE14D"
            },
            {
             "shape": "prism",
             "points": [
              [
               0.0,
               0.12
              ],
              [
               -0.0317,
               0.0437
              ],
              [
               -0.1141,
               0.0371
              ],
              [
               -0.0514,
               -0.0167
              ],
              [
               -0.0705,
               -0.0971
              ],
              [
               -0.0,
               -0.054
              ],
              [
               0.0705,
               -0.0971
              ],
              [
               0.0514,
               -0.0167
              ],
              [
               0.1141,
               0.0371
              ],
              [
               0.0317,
               0.0437
              ]
             ],
             "height": 0.04,
             "position": [
              800.0,
              1350.0,
              50.0
             ],
             "scale": [
              1000.0,
              1000.0,
              1000.0
             ],
             "color": "#FFFFFF"
            },
            {
             "shape": "prism",
             "points": [
              [
               0.0,
               0.1
              ],
              [
               -0.0265,
               0.0364
              ],
              [
               -0.0951,
               0.0309
              ],
              [
               -0.0428,
               -0.0139
              ],
              [
               -0.0588,
               -0.0809
              ],
              [
               -0.0,
               -0.045
              ],
              [
               0.0588,
               -0.0809
              ],
              [
               0.0428,
               -0.0139
              ],
              [
               0.0951,
               0.0309
              ],
              [
               0.0265,
               0.0364
              ]
             ],
             "height": 0.04,
             "position": [
              -550.0,
              550.0,
              300.0
             ],
             "scale": [
              1000.0,
              1000.0,
              1000.0
             ],
             "color": "#FFFFFF"
            },
            {
             "shape": "prism",
             "points": [
              [
               0.0,
               0.14
              ],
              [
               -0.037,
               0.051
              ],
              [
               -0.1331,
               0.0433
              ],
              [
               -0.0599,
               -0.0195
              ],
              [
               -0.0823,
               -0.1133
              ],
              [
               -0.0,
               -0.063
              ],
              [
               0.0823,
               -0.1133
              ],
              [
               0.0599,
               -0.0195
              ],
              [
               0.1331,
               0.0433
              ],
              [
               0.037,
               0.051
              ]
             ],
             "height": 0.04,
             "position": [
              620.0,
              700.0,
              250.0
             ],
             "scale": [
              1000.0,
              1000.0,
              1000.0
             ],
             "color": "#FFE14D"
            }
           ]
          }
         }
        }
       ]
      }
     ]
    }
   ]
  },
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
