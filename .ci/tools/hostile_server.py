#!/usr/bin/env python3
"""A sync server that answers what the studio backend never would, for the client's hardening check.

Usage: hostile_server.py MODE PORTFILE
  endless   every answer is a 200 that never ends
  dotdot    registers and takes uploads; restores name paths with '..'
  notjson   registers and takes uploads; restored documents are not JSON
  nulllist  registers and takes uploads; restores carry a null item list
The port it listens on (loopback, chosen by the system) is written to PORTFILE.
"""
import http.server
import json
import sys

MODE = sys.argv[1]
ROW = {"package": "Money", "resourceId": "coin", "amountBytes": "AABhRA==", "flags": "", "rev": 1}
RESTORES = {
    "dotdot": ({"items": [{"path": "../../etc/x", "json": "{}", "rev": 1}]},
               {"items": [dict(ROW, id=1, json="")]}),
    "notjson": ({"items": [{"path": "level", "json": "this is not json", "rev": 1}]},
                {"items": [dict(ROW, id=1, json="{oops")]}),
    "nulllist": ({"items": None}, {"items": None}),
}


class Handler(http.server.BaseHTTPRequestHandler):
    protocol_version = "HTTP/1.1"

    def log_message(self, *args):
        pass

    def answer(self, body, status=200):
        data = json.dumps(body).encode()
        self.send_response(status)
        self.send_header("Content-Type", "application/json")
        self.send_header("Content-Length", str(len(data)))
        self.end_headers()
        self.wfile.write(data)

    def handle_any(self):
        length = int(self.headers.get("Content-Length") or 0)
        body = self.rfile.read(length) if length else b""
        if MODE == "endless":
            self.send_response(200)
            self.send_header("Content-Type", "application/json")
            self.send_header("Connection", "close")
            self.end_headers()
            chunk = b"a" * 65536
            try:
                self.wfile.write(b'{"items":["')
                while True:
                    self.wfile.write(chunk)
            except (BrokenPipeError, ConnectionResetError):
                return
        path = self.path.split("?")[0]
        if path == "/v1/players":
            return self.answer({"playerId": "p-hostile", "token": "t-hostile"})
        if path == "/v1/health":
            return self.answer({"status": "ok"})
        if self.command == "PUT":
            items = json.loads(body or b"{}").get("items") or []
            return self.answer({"applied": len(items), "stale": 0})
        docs, rows = RESTORES[MODE]
        return self.answer(rows if "/ur" in path else docs)

    do_GET = do_POST = do_PUT = handle_any


server = http.server.ThreadingHTTPServer(("127.0.0.1", 0), Handler)
with open(sys.argv[2], "w") as f:
    f.write(str(server.server_address[1]))
server.serve_forever()
