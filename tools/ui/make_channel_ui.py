#!/usr/bin/env python3
"""Writes the local-ad items of the UI package "channel" (the video card, the native interstitial and
banner, the jump badge, the watch-ad prompt and their buttons). Items of other screens in the same
package are kept: items are replaced by name. Run: python3 tools/ui/make_channel_ui.py [--check]"""
import json
import os
import sys

FGUI = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "..", "content", "Assets", "Game", "fgui")
SHADOW={"color":"#00000040","x":0,"y":4,"blur":10}
BTN={"mode":"common","downEffect":"scale","downValue":1.1,"sound":"10001","interval":0.3}
def text(name,x,y,w,h,size,color,txt,**kw):
    d={"type":"text","name":name,"x":x,"y":y,"width":w,"height":h,"fontSize":size,"color":color,"text":txt}
    d.update(kw); return d
def graph(name,x,y,w,h,shape="roundRect",**kw):
    d={"type":"graph","name":name,"x":x,"y":y,"width":w,"height":h,"shape":shape}
    d.update(kw); return d
def comp(name,src,x,y,**kw):
    d={"type":"component","name":name,"src":src,"x":x,"y":y}
    d.update(kw); return d
def loader(name,x,y,w,h,url="",**kw):
    d={"type":"loader","name":name,"x":x,"y":y,"width":w,"height":h,"url":url,"fill":"scale"}
    d.update(kw); return d

items=[]
# --- images
items.append({"type":"image","name":"play","width":40,"height":40,"shapes":[
    {"shape":"ellipse","x":0,"y":0,"width":40,"height":40,"fill":"#FFFFFF"},
    {"shape":"polygon","x":14,"y":10,"width":16,"height":20,"fill":"#8E5CFF","points":[[0,0],[16,10],[0,20]]}]})
items.append({"type":"image","name":"cross","width":64,"height":64,"shapes":[
    {"shape":"polygon","x":0,"y":0,"width":64,"height":64,"fill":"#FFFFFF","points":[[52.5,43.5],[43.5,52.5],[32,41],[20.5,52.5],[11.5,43.5],[23,32],[11.5,20.5],[20.5,11.5],[32,23],[43.5,11.5],[52.5,20.5],[41,32]]}]})
items.append({"type":"image","name":"defaultIcon","width":160,"height":90,"shapes":[
    {"shape":"roundRect","x":0,"y":0,"width":160,"height":90,"radius":14,"fill":"#8E5CFF"},
    {"shape":"ellipse","x":52,"y":17,"width":56,"height":56,"fill":"#FFE14D"},
    {"shape":"polygon","x":72,"y":31,"width":20,"height":28,"fill":"#8E5CFF","points":[[0,0],[20,14],[0,28]]}]})
# --- buttons
def button(name,w,h,fill,fill2,edge,stroke,size=30,icon=None,radius=22):
    ch=[graph("bg",0,0,w,h,radius=radius,fill=fill,fill2=fill2,edge=8,edgeColor=edge,shadow=SHADOW)]
    tx=0
    if icon:
        ch.append({"type":"image","src":icon,"x":18,"y":(h-8-40)//2,"width":40,"height":40}); tx=44
    ch.append(text("title",tx,0,w-tx,h-8,size,"#FFFFFF","Button",bold=True,stroke=stroke,strokeSize=3,align="center",valign="middle",autoSize="shrink",singleLine=True))
    return {"type":"component","name":name,"extension":"Button","width":w,"height":h,"button":BTN,"children":ch}
items.append(button("VideoButton",280,100,"#A47BFF","#8E5CFF","#6A3BE0","#4B23A8",icon="play"))
items.append(button("MoneyButton",240,96,"#FFC440","#FFB020","#E58A00","#9A4D00"))
items.append(button("SmallMoneyButton",104,72,"#FFC440","#FFB020","#E58A00","#9A4D00",size=26,radius=18))
items.append({"type":"component","name":"GreyButton","extension":"Button","width":200,"height":64,"button":BTN,"children":[
    graph("bg",0,0,200,64,radius=32,fill="#FFFFFF26",line="#FFFFFF66",lineSize=2),
    text("title",0,0,200,64,24,"#FFFFFF","Button",bold=True,align="center",valign="middle",autoSize="shrink",singleLine=True)]})
items.append({"type":"component","name":"PlainButton","extension":"Button","width":200,"height":64,"button":BTN,"children":[
    graph("bg",0,0,200,64,radius=32,fill="#E8ECF4"),
    text("title",0,0,200,64,26,"#7A8199","Button",bold=True,align="center",valign="middle",autoSize="shrink",singleLine=True)]})
items.append({"type":"component","name":"CloseButton","extension":"Button","width":64,"height":64,"button":{"mode":"common","downEffect":"scale","downValue":1.1,"sound":"10001"},"children":[
    graph("bg",0,0,64,64,shape="ellipse",fill="#00000040",line="#FFFFFFB0",lineSize=3),
    {"type":"image","src":"cross","x":12,"y":12,"width":40,"height":40}]})
items.append({"type":"component","name":"SmallCloseButton","extension":"Button","width":48,"height":48,"button":{"mode":"common","downEffect":"scale","downValue":1.1,"sound":"10001"},"children":[
    graph("bg",8,8,32,32,shape="ellipse",fill="#2B2F4566"),
    {"type":"image","src":"cross","x":12,"y":12,"width":24,"height":24}]})
items.append({"type":"component","name":"AreaButton","extension":"Button","width":100,"height":100,"button":{"mode":"common","downEffect":"none","sound":"NO_CLICK_SOUND"},"children":[
    graph("bg",0,0,100,100,shape="rect",fill="#FFFFFF00")]})
items.append({"type":"component","name":"DetailLinkButton","extension":"Button","width":200,"height":48,"button":{"mode":"common","downEffect":"dark","downValue":0.2,"sound":"10001"},"children":[
    graph("bg",0,0,200,48,shape="rect",fill="#FFFFFF00"),
    text("title",0,0,200,48,22,"#8E5CFF","Button",bold=True,align="center",valign="middle",singleLine=True)]})
items.append({"type":"component","name":"AdTag","width":128,"height":36,"children":[
    graph("bg",0,0,128,36,radius=18,fill="#2B2F45CC"),
    text("title",0,0,128,36,20,"#FFFFFF","模拟广告",bold=True,align="center",valign="middle",singleLine=True)]})
items.append({"type":"component","name":"TimeBar","extension":"ProgressBar","width":480,"height":20,"progress":{"min":0,"max":100,"value":100,"titleType":"none"},"children":[
    graph("track",0,0,480,20,radius=10,fill="#FFFFFF33"),
    graph("bar",0,0,480,20,radius=10,fill="#FFE14D",fill2="#FFB020")]})

items.append({"type":"component","name":"RewardBadge","width":144,"height":144,"children":[
    graph("shade",4,8,136,136,shape="ellipse",fill="#00000040"),
    graph("disc",4,4,136,136,shape="ellipse",fill="#FFFFFF",line="#FFE14D",lineSize=6),
    loader("cc_rewardIcon",24,24,96,96)]})

# --- video card
video={"type":"component","name":"PanelLocalVideo","width":576,"height":1024,"opaque":True,"children":[
    # Larger than the canvas: a window of another shape shows more of the root, and the card must still cover the game.
    graph("bg",-300,-200,1176,1424,shape="rect",fill="#2A1B6B",fill2="#0F1640"),
    comp("tag","AdTag",24,32),
    graph("countdownPill",352,24,200,56,radius=28,fill="#00000066"),
    text("cc_labelCountdown",352,24,200,56,24,"#FFFFFF","10 秒后可领取",bold=True,align="center",valign="middle",singleLine=True,autoSize="shrink"),
    comp("cc_buttonClose","CloseButton",488,20,visible=False),
    graph("cardShadow",40,188,496,288,radius=24,fill="#00000055"),
    graph("card",32,178,512,296,radius=24,fill="#FFFFFF"),
    loader("cc_advIcon",48,194,480,264),
    text("cc_advTitle",24,508,528,60,40,"#FFFFFF","自动点击·躺着长高",bold=True,stroke="#4B23A8",strokeSize=3,align="center",valign="middle",singleLine=True,autoSize="shrink"),
    text("cc_advDesc",56,578,464,90,26,"#E6E0FF","开启自动点击，手不动也在举重！",align="center",valign="top",lineSpacing=6),
    # What the video pays for, when it is a skin or an item: its own icon as a sticker on the picture.
    comp("cc_rewardBadge","RewardBadge",384,300,visible=False),
    text("cc_labelNote",48,680,480,42,22,"#C9B8FF","这是一段模拟广告 · 看完奖励马上到手",align="center",valign="middle",singleLine=True,autoSize="shrink"),
    comp("cc_btnCta","VideoButton",148,744,title="领取奖励",pivot=[0.5,0.5]),
    text("cc_labelReward",48,872,480,40,24,"#FFE14D","看完即可获得奖励",bold=True,stroke="#A35A00",strokeSize=2,align="center",valign="middle",singleLine=True,autoSize="shrink"),
    comp("cc_progress","TimeBar",48,922),
    comp("cc_buttonSkip","GreyButton",188,960,title="跳过（无奖励）",width=200,height=52),
],"transitions":[{"name":"pulse","autoPlay":True,"autoPlayTimes":-1,"items":[
    {"time":0,"target":"cc_btnCta","type":"Scale","duration":1,"start":[1,1],"end":[1.08,1.08],"ease":"sineInOut"},
    {"time":1,"target":"cc_btnCta","type":"Scale","duration":1,"start":[1.08,1.08],"end":[1,1],"ease":"sineInOut"}]}]}
items.append(video)

# --- interstitial
cx,cy,cw,ch=40,170,496,690
inter={"type":"component","name":"PanelLocalInterstitial","width":576,"height":1024,"children":[
    graph("body",cx,cy,cw,ch,radius=24,fill="#FFFFFFF5",shadow={"color":"#0000004D","x":0,"y":6,"blur":18}),
    graph("header",cx,cy,cw,100,radius=24,fill="#FFB020"),
    graph("headerFoot",cx,cy+72,cw,28,shape="rect",fill="#FFB020"),
    graph("headerShade",cx,cy+100,cw,6,shape="rect",fill="#E58A00"),
    text("headTitle",cx+24,cy+14,cw-120,72,38,"#FFFFFF","精彩推荐",bold=True,stroke="#9A4D00",strokeSize=3.5,align="left",valign="middle",singleLine=True),
    comp("cc_buttonFull","AreaButton",cx,cy+106,width=cw,height=ch-106),
    comp("cc_buttonPanel","AreaButton",cx+24,cy+126,width=448,height=252),
    graph("picBg",cx+24,cy+126,448,252,radius=18,fill="#EEF1F8"),
    {"type":"loader","name":"cc_spriteDefaultAdvIcon","x":cx+24,"y":cy+126,"width":448,"height":252,"url":"defaultIcon","fill":"scale","visible":False},
    loader("cc_advIcon",cx+24,cy+126,448,252),
    comp("tag","AdTag",cx+36,cy+138),
    text("cc_advTitle",cx+24,cy+394,448,52,34,"#2B2F45","双倍肌肉·一次两份",bold=True,align="center",valign="middle",singleLine=True,autoSize="shrink"),
    text("cc_advDesc",cx+32,cy+450,432,76,24,"#7A8199","限时双倍肌肉，每次举起算两次！",align="center",valign="top",lineSpacing=4),
    text("cc_labelDefaultAdvDesc",cx+32,cy+450,432,76,24,"#7A8199","",align="center",valign="top",visible=False),
    text("cc_advOrigin",cx+24,cy+526,448,30,20,"#A0A6B8","模拟广告 · Brawnix",align="center",valign="middle",singleLine=True),
    comp("cc_btnClick","MoneyButton",cx+128,cy+564,title="去开启",pivot=[0.5,0.5]),
    comp("cc_buttonPanelSmall","DetailLinkButton",cx+148,cy+ch-58,title="查看详情 ›",visible=False),
    comp("cc_button_close","CloseButton",cx+cw-80,cy+18),
],"transitions":[{"name":"pulse","autoPlay":True,"autoPlayTimes":-1,"items":[
    {"time":0,"target":"cc_btnClick","type":"Scale","duration":1,"start":[1,1],"end":[1.06,1.06],"ease":"sineInOut"},
    {"time":1,"target":"cc_btnClick","type":"Scale","duration":1,"start":[1.06,1.06],"end":[1,1],"ease":"sineInOut"}]}]}
items.append(inter)

# --- banner: a slim strip, so it covers as little of a screen's bottom row as it can
bw,bh=564,104
strip={"type":"component","name":"BannerStrip","width":bw,"height":bh,"opaque":True,"children":[
    graph("bg",0,0,bw,bh,radius=20,fill="#FFFFFF",line="#FFD27A",lineSize=3,shadow={"color":"#00000040","x":0,"y":-2,"blur":12}),
    comp("cc_buttonPanel","AreaButton",0,0,width=bw,height=bh),
    graph("picBg",10,10,149,84,radius=12,fill="#EEF1F8"),
    {"type":"loader","name":"cc_spriteDefaultAdvIcon","x":10,"y":10,"width":149,"height":84,"url":"defaultIcon","fill":"scale","visible":False},
    loader("cc_advIcon",10,10,149,84),
    text("cc_advTitle",172,8,262,34,24,"#2B2F45","自动点击·躺着长高",bold=True,valign="middle",singleLine=True,autoSize="shrink"),
    text("cc_advDesc",172,42,262,28,19,"#7A8199","开启自动点击，手不动也在举重！",valign="middle",singleLine=True,autoSize="shrink"),
    text("cc_labelDefaultAdvDesc",172,42,262,28,19,"#7A8199","",valign="middle",singleLine=True,autoSize="shrink",visible=False),
    graph("tagBg",172,72,150,24,radius=12,fill="#2B2F45CC"),
    text("cc_advOrigin",172,72,150,24,15,"#FFFFFF","模拟广告",bold=True,align="center",valign="middle",singleLine=True,autoSize="shrink"),
    comp("CC_btnClick","SmallMoneyButton",446,18,title="去开启"),
    comp("cc_button_close","SmallCloseButton",bw-44,-4),
]}
items.append(strip)
banner={"type":"component","name":"PanelLocalBanner","width":576,"height":1024,"children":[
    comp("cc_buttonFull","AreaButton",0,0,width=576,height=1024,visible=False),
    comp("CC_comBanner","BannerStrip",6,1024-bh-6),
]}
items.append(banner)

# --- jump badge
items.append({"type":"component","name":"ViewJumpGameSingle","width":112,"height":112,"opaque":True,"children":[
    graph("bg",4,4,104,104,radius=26,fill="#FFFFFF",line="#FFB020",lineSize=4,shadow=SHADOW),
    {"type":"loader","name":"CC_loaderIcon","x":12,"y":12,"width":88,"height":88,"url":"","fill":"scale","pivot":[0.5,0.5]},
]})

# --- ad dialog
dx,dy,dw,dh=48,280,480,480
items.append({"type":"component","name":"PanelAdDialog","width":576,"height":1024,"children":[
    graph("body",dx,dy,dw,dh,radius=24,fill="#FFFFFFF5",shadow={"color":"#0000004D","x":0,"y":6,"blur":18}),
    graph("header",dx,dy,dw,100,radius=24,fill="#FFB020"),
    graph("headerFoot",dx,dy+72,dw,28,shape="rect",fill="#FFB020"),
    graph("headerShade",dx,dy+100,dw,6,shape="rect",fill="#E58A00"),
    text("title",dx,dy+14,dw,72,38,"#FFFFFF","看视频领奖励",bold=True,stroke="#9A4D00",strokeSize=3.5,align="center",valign="middle",singleLine=True),
    text("cc_text_desc",dx+32,dy+130,dw-64,130,28,"#2B2F45","看一段视频，立刻领取奖励！",align="center",valign="middle",lineSpacing=6),
    comp("cc_button_yes","VideoButton",dx+100,dy+262,title="看视频",pivot=[0.5,0.5]),
    comp("cc_button_no","PlainButton",dx+140,dy+396,title="不了，谢谢",width=200,height=56,alpha=0),
],"transitions":[{"name":"noThanks","autoPlay":True,"autoPlayTimes":1,"items":[
    {"time":1.2,"target":"cc_button_no","type":"Alpha","duration":0.4,"start":0,"end":1,"ease":"quadOut"}]},
  {"name":"pulse","autoPlay":True,"autoPlayTimes":-1,"items":[
    {"time":0,"target":"cc_button_yes","type":"Scale","duration":1,"start":[1,1],"end":[1.08,1.08],"ease":"sineInOut"},
    {"time":1,"target":"cc_button_yes","type":"Scale","duration":1,"start":[1.08,1.08],"end":[1,1],"ease":"sineInOut"}]}]})

path = os.path.join(FGUI, "channel", "channel_fui.bytes")
doc = {"name": "channel", "items": []}
if os.path.exists(path):
    with open(path, encoding="utf-8") as f:
        doc = json.load(f)
by_name = {it["name"]: i for i, it in enumerate(doc["items"])}
for it in items:
    if it["name"] in by_name:
        doc["items"][by_name[it["name"]]] = it
    else:
        doc["items"].append(it)
out = json.dumps(doc, ensure_ascii=False, indent=1) + "\n"
if "--check" in sys.argv:
    with open(path, encoding="utf-8") as f:
        if f.read() != out:
            print("out of date: " + path)
            sys.exit(1)
    sys.exit(0)
os.makedirs(os.path.dirname(path), exist_ok=True)
with open(path, "w", encoding="utf-8") as f:
    f.write(out)
