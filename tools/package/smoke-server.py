#!/usr/bin/env python3
"""Starts a packaged server and asks every endpoint and verb once, the refusals too, so a
package whose publish left out code some request needs (trimming, a missing file) fails here
rather than in front of a player. Standard library only.

    python3 tools/package/smoke-server.py SERVER_FOLDER [DATABASE]
        SERVER_FOLDER  the unpacked package's folder
        DATABASE       a PostgreSQL address (postgresql://USER@HOST:PORT/DB, an empty database)
                       to keep the data in; without it, an SQLite file in a temporary folder
"""
import http.cookiejar
import json
import os
import re
import socket
import subprocess
import sys
import tempfile
import time
import urllib.error
import urllib.parse
import urllib.request

folder = sys.argv[1]
program = os.path.join(folder, "Tumblewick.Server")
data = tempfile.mkdtemp(prefix="tumblewick-smoke-")
where = ["--database", sys.argv[2]] if len(sys.argv) > 2 else ["--data", data]
env = {"PATH": os.environ.get("PATH", ""), "HOME": data}
failures = []


def verb(*args, stdin=None):
    run = subprocess.run([program, *args, *where], input=stdin, capture_output=True, text=True, env=env, timeout=60)
    return run.returncode, run.stdout + run.stderr


def check(what, ok):
    print(("ok   " if ok else "FAIL ") + what)
    if not ok:
        failures.append(what)


with socket.socket() as s:
    s.bind(("127.0.0.1", 0))
    port = s.getsockname()[1]
base = f"http://127.0.0.1:{port}"
jar = http.cookiejar.CookieJar()
opener = urllib.request.build_opener(urllib.request.HTTPCookieProcessor(jar))


def ask(method, path, body=None, kind=None, token=None):
    headers = {}
    if kind:
        headers["Content-Type"] = kind
    if token:
        headers["Authorization"] = "Bearer " + token
    request = urllib.request.Request(base + path, data=body, method=method, headers=headers)
    try:
        with opener.open(request, timeout=20) as answer:
            return answer.status, answer.read()
    except urllib.error.HTTPError as e:
        return e.code, e.read()


def api(method, path, value=None, token=None):
    status, body = ask(method, path, None if value is None else json.dumps(value).encode(), "application/json", token)
    return status, (json.loads(body) if body[:1] in (b"{", b"[") else body)


check("operator add", verb("operator", "add", "smoke", stdin="a long smoke password\n")[0] == 0)
check("operators", "smoke" in verb("operators")[1])
check("grant", verb("grant", "0305E82C3301", "4")[0] == 0)
check("grants", "4" in verb("grants")[1])
check("a bad verb is refused", verb("grant", "nonsense", "4")[0] == 2)

server = subprocess.Popen([program, "--port", str(port), *where], stdout=subprocess.PIPE, stderr=subprocess.STDOUT, env=env)
try:
    for _ in range(100):
        try:
            if ask("GET", "/health") == (200, b"ok"):
                break
        except OSError:
            pass
        time.sleep(0.2)
    check("health", ask("GET", "/health") == (200, b"ok"))

    form = "1352=idx%3D0305E82C3301%26gameid%3D1352&idx=0305E82C3301&gameid=1352".encode()
    check("reward check hands the grant out", ask("POST", "/QuorvaleGameData/GameReward.aspx", form, "application/x-www-form-urlencoded") == (200, b"4"))
    check("reward check refuses a bad form", ask("POST", "/QuorvaleGameData/GameReward.aspx", b"idx=1", "application/x-www-form-urlencoded")[0] == 400)

    status, definitions = api("GET", "/games/definitions")
    check("definitions", status == 200 and len(definitions["achievements"]) == 12)
    status, signed = api("POST", "/games/sign-in", {"installationId": "3F2504E0-4F89-41D3-9A0C-0305E82C3301", "playerName": "Smoke"})
    check("sign-in", status == 200 and signed["player"]["playerName"] == "Smoke")
    token = signed["token"]
    check("sign-in refuses a bad body", api("POST", "/games/sign-in", {"installationId": 5})[0] == 400)
    check("no session is 401", api("GET", "/games/player")[0] == 401)
    check("player", api("GET", "/games/player", token=token)[1]["deviceId"] == "0305E82C3301")
    check("rename", api("PUT", "/games/player", {"playerName": "Smokey"}, token)[0] == 200)
    check("achievements", api("GET", "/games/achievements", token=token)[0] == 200)
    check("unlock", api("POST", "/games/achievements/TWKA00000000000001/unlock", token=token)[0] == 200)
    check("progress", api("POST", "/games/achievements/TWKA00000000000008/progress", {"percent": 40.0}, token)[0] == 200)
    check("unknown achievement", api("POST", "/games/achievements/nope/unlock", token=token)[0] == 404)
    check("score", api("POST", "/games/leaderboards/TWKL00000000000001/scores", {"score": 7}, token)[1]["best"] == 7)
    check("board", api("GET", "/games/leaderboards/TWKL00000000000001?top=5", token=token)[1]["top"][0]["playerName"] == "Smokey")
    check("save", api("PUT", "/games/snapshots/game_save_data", {"data": "saved", "baseVersion": 0}, token)[0] == 200)
    check("save conflict", api("PUT", "/games/snapshots/game_save_data", {"data": "again", "baseVersion": 0}, token)[0] == 409)
    check("load", api("GET", "/games/snapshots/game_save_data", token=token)[1]["data"] == "saved")
    check("not JSON is 415", ask("PUT", "/games/player", b"x", "text/plain", token)[0] == 415)
    check("sign-out", api("POST", "/games/sign-out", token=token)[0] == 204)

    status, document = ask("GET", "/new_morelist/puzzleboard/morelist.json")
    catalogue = json.loads(document)
    check("catalogue", status == 200 and len(catalogue["PACKAGE"]) > 0)
    picture = catalogue["PACKAGE"][0]["IMG_URL"].rsplit("/", 1)[1] + ".png"
    status, png = ask("GET", "/new_morelist/puzzleboard/images/" + picture)
    check("picture", status == 200 and png[:8] == b"\x89PNG\r\n\x1a\n")
    check("a picture outside the folder is refused", ask("GET", "/new_morelist/puzzleboard/images/..%2Fcatalogue.json")[0] in (400, 404))
    check("interstitial", api("GET", "/ads/interstitial")[1]["kind"] == "interstitial")
    check("rewarded", api("GET", "/ads/rewarded")[1]["kind"] == "rewarded")
    check("store page", ask("GET", "/store/apps/details?id=" + catalogue["PACKAGE"][0]["AOS_PACKAGE"])[0] == 200)
    check("publisher page", ask("GET", "/store/apps/dev?id=Quorvale")[0] in (200, 404))
    check("public boards", b"Smokey" in ask("GET", "/leaderboards")[1])
    check("stylesheet", ask("GET", "/site.css")[0] == 200)

    status, page = ask("GET", "/console")
    token_field = re.search(rb'name="form_token" value="([^"]+)"', page)
    check("console sign-in page", status == 200 and token_field is not None)
    fields = {"name": "smoke", "password": "a long smoke password", "form_token": token_field.group(1).decode()}
    status, page = ask("POST", "/console/sign-in", urllib.parse.urlencode(fields).encode(), "application/x-www-form-urlencoded")
    token_field = re.search(rb'name="form_token" value="([^"]+)"', page)
    check("console sign-in", status == 200 and b"Sign out" in page)
    status, page = ask("GET", "/console/device?id=0305E82C3301")
    player_field = re.search(rb'name="player" value="(\d+)"', page)
    check("console device", b"Smokey" in page and player_field is not None)
    grant = {"id": "0305E82C3301", "balls": "3", "reason": "smoke", "form_token": token_field.group(1).decode()}
    check("console grant", b"Granted." in ask("POST", "/console/grant", urllib.parse.urlencode(grant).encode(), "application/x-www-form-urlencoded")[1])
    hide = {"id": "0305E82C3301", "player": player_field.group(1).decode(), "change": "hide", "form_token": token_field.group(1).decode()}
    check("console hide", b"Hidden." in ask("POST", "/console/name", urllib.parse.urlencode(hide).encode(), "application/x-www-form-urlencoded")[1])
    check("console forged form", ask("POST", "/console/grant", urllib.parse.urlencode({**grant, "form_token": "x"}).encode(), "application/x-www-form-urlencoded")[0] == 403)
    for page_path in ("/console/boards", "/console/outreach", "/console/audit"):
        check("console " + page_path, ask("GET", page_path)[0] == 200)
finally:
    server.terminate()
    output = server.communicate(timeout=20)[0].decode(errors="replace")
    subprocess.run(["rm", "-rf", data])

if "Exception" in output or "fail" in output.lower():
    failures.append("the server logged a fault")
    print(output)
print(f"{len(failures)} failures" if failures else "every endpoint and verb answered")
sys.exit(1 if failures else 0)
